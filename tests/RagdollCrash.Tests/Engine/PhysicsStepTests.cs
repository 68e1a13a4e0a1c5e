using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;

namespace RagdollCrash.Tests.Engine;

/// <summary>The step's settings: fast bodies still cannot pass through the level when only they are
/// swept, and the command-line spelling of the settings.</summary>
public sealed class PhysicsStepTests
{
    /// <summary>A 10 cm block fired at 80 m/s (1.6 m a step) at a 10 cm wall; where it is after a second.</summary>
    static float FireAtWall(PhysicsSettings settings)
    {
        var host = new GameHost(new GameHostOptions { Physics = settings });
        host.RegisterScene("wall", _ => { });
        host.LoadScene("wall");
        var scene = host.CurrentScene!;
        var wall = BareScene.Box(scene, "wall", new Vector2(5f, 0f), new Vector2(0.1f, 4f), RigidbodyType2D.Static);
        var block = BareScene.Box(scene, "block", new Vector2(0f, 0f), new Vector2(0.1f, 0.1f), RigidbodyType2D.Dynamic);
        scene.Awaken(wall);
        scene.Awaken(block);
        scene.Physics.Gravity = Vector2.Zero;
        host.Step(1);
        block.body!.velocity = new Vector2(80f, 0f);
        host.Step(60);
        return block.body.Position.X;
    }

    public static TheoryData<string, bool> Sweeps => new()
    {
        { "default", true },
        { "legacy", true },
        { "contact-triggers", true },
        // The world's own sweep against the level, with the library sweeping nothing.
        { "6/3/0.3/level", true },
        // Swept only above 1 km a step: nothing is, and the block must come out the far side, or the
        // test above would prove nothing.
        { "6/3/1000", false },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_fast_body_is_swept_and_stops_at_a_thin_wall(string settings, bool stops)
    {
        float x = FireAtWall(PhysicsSettings.Parse(settings)!);
        if (stops) Assert.InRange(x, 0f, 5f);
        else Assert.True(x > 5f, $"the block stayed at x {x}: the wall test no longer tells sweeping apart");
    }

    [Theory]
    [InlineData("legacy", 8, 3, null)]
    [InlineData("default", 6, 3, 0.3f)]
    [InlineData("contact-triggers", 6, 3, 0.3f)]
    [InlineData("6/3/0.3/level/triggers", 6, 3, 0.3f)]
    [InlineData("6/3/0.3/triggers/level", 0, 0, null)]
    [InlineData("6/3/0.3/level/level", 0, 0, null)]
    [InlineData("6/3/level", 0, 0, null)]
    [InlineData("4/2", 4, 2, null)]
    [InlineData("6/3/0.05", 6, 3, 0.05f)]
    [InlineData("0/3", 0, 0, null)]
    [InlineData("4/2/-1", 0, 0, null)]
    [InlineData("4/2/NaN", 0, 0, null)]
    [InlineData("4/2/0.1/9", 0, 0, null)]
    [InlineData("fast", 0, 0, null)]
    public void Settings_are_read_from_their_command_line_spelling(string text, int velocity, int position, float? sweep)
    {
        var s = PhysicsSettings.Parse(text);
        if (velocity == 0)
        {
            Assert.Null(s);
            return;
        }
        Assert.NotNull(s);
        Assert.Equal((velocity, position, sweep), (s.VelocityIterations, s.PositionIterations, s.SweepAbove));
    }

    // A recording's header names its settings: each name must read back as exactly those settings, and
    // the names old recordings carry must keep their meaning.
    [Fact]
    public void Every_setting_is_named_as_it_reads_back()
    {
        Assert.Equal("default", PhysicsSettings.Default.Name);
        Assert.Equal("legacy", PhysicsSettings.Legacy.Name);
        Assert.Equal("contact-triggers", PhysicsSettings.ContactTriggers.Name);
        Assert.Equal(new PhysicsSettings { VelocityIterations = 6, PositionIterations = 3, SweepAbove = 0.3f }, PhysicsSettings.Parse("default"));
        Assert.Same(PhysicsSettings.ContactTriggers, PhysicsSettings.ForNewRuns);
        PhysicsSettings[] all =
        [
            PhysicsSettings.Default, PhysicsSettings.Legacy, PhysicsSettings.ContactTriggers,
            PhysicsSettings.Default with { SweepLevelOnly = true },
            PhysicsSettings.Default with { SweepLevelOnly = true, TriggersByContacts = true },
            new() { VelocityIterations = 4, PositionIterations = 2 },
            new() { VelocityIterations = 4, PositionIterations = 2, SweepAbove = 0.05f, TriggersByContacts = true },
        ];
        foreach (var s in all) Assert.Equal(s, PhysicsSettings.Parse(s.Name));
        Assert.Equal(all.Length, all.Select(s => s.Name).Distinct().Count());
    }
}
