using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using Xunit.Abstractions;

namespace RagdollCrash.Tests.Start;

/// <summary>The start scene's panels over one another. The canvas draws its elements in one list sorted
/// by order, so a panel whose orders interleave with another's is drawn through it, buttons and all.</summary>
public sealed class PanelLayerTests(ITestOutputHelper output)
{
    // Raised by the backend's answers, whenever they come: over whatever the player has open.
    static readonly string[] FromTheNetwork = ["PanelUpdate", "panelGift"];
    static readonly string[] OpenedHere = ["winDaily", "panelMap", "panelWatchVideo", "panelExit", "PanelLeaderboard", "PanelHistory"];

    [Fact]
    public void A_panel_the_backend_raises_is_drawn_wholly_above_or_below_each_other_panel()
    {
        using var rig = new StartRig();
        var ranges = FromTheNetwork.Concat(OpenedHere).ToDictionary(n => n, n => Range(rig.Host.CurrentScene!.Find(n) ?? throw new Xunit.Sdk.XunitException($"no {n}")));
        foreach (var (name, (lo, hi)) in ranges) output.WriteLine($"{name}: {lo}..{hi}");

        foreach (var raised in FromTheNetwork)
            foreach (var other in FromTheNetwork.Concat(OpenedHere).Where(o => o != raised))
            {
                var (a, b) = (ranges[raised], ranges[other]);
                Assert.True(a.Hi < b.Lo || b.Hi < a.Lo, $"{raised} ({a.Lo}..{a.Hi}) and {other} ({b.Lo}..{b.Hi}) interleave");
            }
    }

    static (int Lo, int Hi) Range(GameObject root)
    {
        int lo = int.MaxValue, hi = int.MinValue;
        void Walk(GameObject go)
        {
            foreach (var c in go.Components)
                if (c is UiElement e) { lo = Math.Min(lo, e.sortingOrder); hi = Math.Max(hi, e.sortingOrder); }
            foreach (var child in go.Children) Walk(child);
        }
        Walk(root);
        return (lo, hi);
    }
}
