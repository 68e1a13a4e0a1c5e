using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RagdollCrash.Tests.Desktop;

/// <summary>How a child process ended; a timed-out process has been killed.</summary>
internal sealed record ProcessRun(int ExitCode, string Stdout, string Stderr, bool TimedOut);
