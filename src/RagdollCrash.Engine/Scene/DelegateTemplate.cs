namespace RagdollCrash.Engine.Scene;

/// <summary>A template made from a builder delegate, for small objects and tests.</summary>
public sealed class DelegateTemplate(string name, Func<Scene, GameObject> build) : ObjectTemplate
{
    public override string Name => name;
    protected internal override GameObject Build(Scene scene) => build(scene);
}
