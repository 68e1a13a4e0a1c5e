using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Run;

/// <summary>
/// The choice of head on a rider's root: a copy of <see cref="headpref"/> goes on the limb named
/// "head" and takes one of the looks in <see cref="sprS"/>. No screen offers the choice yet.
/// </summary>
public sealed class CharracterManager : Component
{
    /// <summary>The head looks to choose from: shape, colours and size of each (its place is the head's own).</summary>
    public ShapeRenderer?[] sprS = new ShapeRenderer?[5];
    /// <summary>A head drawn over the rider's own.</summary>
    public ObjectTemplate? headpref;
    /// <summary>The rider's limb named "head", found on creation.</summary>
    public GameObject? head;

    protected override void Awake() => head = gameObject.FindChild("head");

    /// <summary>Puts a head of look <paramref name="index"/> on the rider; an index without a look, or a
    /// rider without a head, changes nothing.</summary>
    public GameObject? createCharractor(int index)
    {
        if (head is null || headpref is null || index < 0 || index >= sprS.Length || sprS[index] is not { } look)
        {
            Debug.LogWarning($"head choice: no head look {index} on {gameObject.name}; the head stays as it is");
            return null;
        }
        var copy = Scene.Instantiate(headpref);
        copy.SetParent(head);
        copy.LocalPosition = System.Numerics.Vector2.Zero;
        copy.LocalRotation = 0f;
        if (copy.GetComponent<ShapeRenderer>() is { } sprite)
        {
            sprite.shape = look.shape;
            sprite.color = look.color;
            sprite.outlineColor = look.outlineColor;
            sprite.outlineWidth = look.outlineWidth;
            sprite.radius = look.radius;
        }
        return copy;
    }
}
