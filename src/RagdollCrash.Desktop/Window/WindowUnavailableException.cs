using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RagdollCrash.Desktop.Audio;
using RagdollCrash.Desktop.Diagnostics;
using RagdollCrash.Desktop.Rendering;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Window;

/// <summary>The window library could not open a window (no display it can reach).</summary>
internal sealed class WindowUnavailableException() : Exception(NativeWindowGuards.NoDisplay);
