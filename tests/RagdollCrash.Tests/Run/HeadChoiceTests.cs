/*
 * Checks how the rider's CharracterManager puts a look from sprS on the head limb:
 * createCharractor takes an index and returns the object it hung under head, or null when the
 * index has no entry.
 */
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Run;
using RagdollCrash.Tests.Camera;

namespace RagdollCrash.Tests.Run;

/// <summary>The head choice every rider carries on its root.</summary>
public sealed class HeadChoiceTests
{
    [Fact]
    public void A_chosen_head_sits_on_the_head_limb_in_its_look_and_a_look_that_is_not_there_changes_nothing()
    {
        var host = CameraRig.NewGame();
        var rider = CameraRig.Rider;
        var choice = rider.GetComponent<CharracterManager>()!;
        Assert.Same(rider.gameObject.FindChild("head"), choice.head);
        Assert.Equal(5, choice.sprS.Length);
        Assert.All(choice.sprS, Assert.NotNull);

        var chosen = choice.createCharractor(2)!;
        Assert.Same(choice.head, chosen.Parent);
        Assert.Equal(System.Numerics.Vector2.Zero, chosen.LocalPosition);
        var look = chosen.GetComponent<ShapeRenderer>()!;
        Assert.Equal(choice.sprS[2]!.color, look.color);
        Assert.Equal(choice.sprS[2]!.radius, look.radius);
        // It follows the head as the body moves.
        var before = chosen.position - choice.head!.position;
        // The local offset is zero, so the world offset should stay near zero even if the head
        // turns; 1e-4 leaves room for float rounding.
        host.Step(30);
        Assert.True(System.Numerics.Vector2.Distance(before, chosen.position - choice.head.position) < 1e-4f);

        // Counted after the valid choice, so neither 5, one past the last of the five entries, nor
        // -1 may add a child.
        int children = choice.head.Children.Count();
        Assert.Null(choice.createCharractor(5));
        Assert.Null(choice.createCharractor(-1));
        Assert.Equal(children, choice.head.Children.Count());
    }
}
