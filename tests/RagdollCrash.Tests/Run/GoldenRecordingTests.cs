using RagdollCrash.Desktop;
using RagdollCrash.Tests.Desktop;

namespace RagdollCrash.Tests.Run;

/// <summary>
/// Sessions the game recorded in a window replay, headless, to the very output stored when they were
/// made: the same frames, scores and bodies to the bit, speeds and joints included.
/// </summary>
public class GoldenRecordingTests
{
    [Theory]
    [InlineData("on-foot-map10")]
    [InlineData("truck-map0")]
    [InlineData("bulldozers-map10")]
    public void A_golden_recording_replays_to_its_stored_output(string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "Golden");
        string recording = Path.Combine(dir, name + ".rec");
        string stored = File.ReadAllText(Path.Combine(dir, name + ".json")).Trim();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = InProcessProgram.Run(["replay", recording, "--json"], stdout, stderr);

        const string howTo = "tests/RagdollCrash.Tests/Golden/README.md says how";
        Assert.True(code == 0, $"replay refused the golden recording {name}.rec: {stderr.ToString().Trim()}\nIf the game's rules changed on purpose, remake the golden recordings ({howTo}).");
        string output = stdout.ToString().Trim();
        Assert.True(stored == output, $"the golden recording {name}.rec now replays to\n{output}\nnot to the stored\n{stored}\nIf the physics or the tuning changed on purpose, store the new output in {name}.json ({howTo}).");
    }
}
