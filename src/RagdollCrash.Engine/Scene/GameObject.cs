using System.Numerics;
using RagdollCrash.Engine.Physics;

namespace RagdollCrash.Engine.Scene;

/// <summary>
/// A scene object: name, tag, layer, a transform relative to its parent, an active flag and components.
/// An object with a physics body takes its world pose from the body; its children follow it.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> components = new(4);
    readonly List<GameObject> children = new(2);
    GameObject? parent;
    bool _activeSelf = true;
    /// <summary>
    /// With a body present the pose getters ignore this pair, so it can be out of date until
    /// SetParent writes it again.
    /// </summary>
    Vector2 localPosition;
    float localRotation;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        this.name = name;
    }

    public Scene Scene { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Vector2 localScale { get; set; } = Vector2.One;
    internal Rigidbody2D? body;

    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public Rigidbody2D? Body => body;

    public bool activeSelf => _activeSelf;
    /// <summary>Active itself and under active parents, and not destroyed. Every component's moments ask
    /// it every frame, so the answer is kept until the scene's hierarchy next changes.</summary>
    public bool activeInHierarchy
    {
        get
        {
            int version = Scene.HierarchyVersion;
            if (activeVersion == version) return activeCached;
            bool active = _activeSelf && !IsDestroyed && (parent is null || parent.activeInHierarchy);
            activeCached = active;
            activeVersion = version;
            return active;
        }
    }

    // The scene's hierarchy version the kept answer was read at (never one before the first reading).
    int activeVersion = -1;
    bool activeCached;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene.HierarchyChanged();
        body?.OnActiveChanged();
        foreach (var c in components)
        {
            if (!c.enabled) continue;
            if (value) c.OnEnable(); else c.OnDisable();
        }
    }

    public void SetParent(GameObject? newParent)
    {
        if (parent == newParent) return;
        var worldPos = position;
        var worldRot = rotation;
        // A scene object is either a root of its scene or a child, never both nor neither.
        if (parent is null) Scene.RemoveRoot(this);
        else parent.children.Remove(this);
        parent = newParent;
        Scene.HierarchyChanged();
        if (newParent is null) Scene.AddRoot(this);
        else newParent.children.Add(this);
        if (body is null)
        {
            position = worldPos;
            rotation = worldRot;
        }
        else
        {
            // The body drives the pose now; the local pose is kept too, so the object stays where it
            // is under its parent once its body is removed (an arrow stuck in a limb).
            localPosition = newParent is null ? worldPos : Rotate(worldPos - newParent.position, -newParent.rotation);
            localRotation = newParent is null ? worldRot : worldRot - newParent.rotation;
        }
    }

    /// <summary>World position in metres (y up).</summary>
    public Vector2 position
    {
        get
        {
            if (body is not null) return body.Position;
            if (parent is null) return localPosition;
            // Scale plays no part: with the parent at (10, 0) turned 90 degrees, a local (2, 0)
            // lands at (10, 2).
            return parent.position + Rotate(localPosition, parent.rotation);
        }
        set
        {
            // Must be measured before the write, which changes what position returns.
            var delta = value - position;
            if (body is not null) body.Position = value;
            else if (parent is null) localPosition = value;
            else localPosition = Rotate(value - parent.position, -parent.rotation);
            // Children without a body follow by themselves because their pose is derived; those
            // with one store a world position and have to be shifted.
            if (delta != Vector2.Zero) MoveChildBodies(this, delta);
        }
    }

    /// <summary>World rotation in degrees, counter-clockwise.</summary>
    public float rotation
    {
        get
        {
            if (body is not null) return body.RotationDegrees;
            if (parent is null) return localRotation;
            return parent.rotation + localRotation;
        }
        set
        {
            if (body is not null) body.RotationDegrees = value;
            else localRotation = parent is null ? value : value - parent.rotation;
        }
    }

    public Vector2 LocalPosition
    {
        // With a body the stored field may be stale, so the local position is worked back from the
        // world pose.
        get => body is null ? localPosition : (parent is null ? position : Rotate(position - parent.position, -parent.rotation));
        set
        {
            if (body is null) localPosition = value;
            else position = parent is null ? value : parent.position + Rotate(value, parent.rotation);
        }
    }

    public float LocalRotation
    {
        // A body at 100 degrees under a parent at 30 reads as 70; without a parent it reads as the
        // world angle.
        get => body is null ? localRotation : rotation - (parent?.rotation ?? 0f);
        set
        {
            if (body is null) localRotation = value;
            else rotation = value + (parent?.rotation ?? 0f);
        }
    }

    /// <summary>Turns a point given in this object's local frame into world coordinates.</summary>
    public Vector2 TransformPoint(Vector2 local) => position + Rotate(local, rotation);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        // The owner and hooks are set before the scene is told, so both are in place when
        // OnComponentAdded runs.
        component.gameObject = this;
        component.hooks = HookCache.For(component.GetType());
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be a base class or an interface; the earliest added match that is not destroyed
        // wins.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object, so its own component comes before any ancestor's.
        for (var o = this; o is not null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Each child's whole branch is searched before the next child, so a deep match under the
        // first beats a direct one on the second.
        foreach (var child in children)
        {
            var c = child.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, so the caller supplies an empty list or gathers several trees into
    /// one. Inactive objects are included.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in children) child.GetComponentsInChildren(into);
    }

    /// <summary>The first descendant (depth first) with the given name, or null.</summary>
    public GameObject? FindChild(string childName)
    {
        foreach (var child in children)
        {
            if (child.name == childName) return child;
            var deeper = child.FindChild(childName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public GameObject? FindDirectChild(string childName)
    {
        foreach (var child in children)
            if (child.name == childName) return child;
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);
    internal void DetachChild(GameObject child) => children.Remove(child);

    /// <summary>Makes room for <paramref name="more"/> children beyond those it has, so that taking them
    /// later (arrows sticking in a limb during a crash) does not grow the list then.</summary>
    public void ReserveChildren(int more) => children.EnsureCapacity(children.Count + more);
    internal void ClearParent()
    {
        parent = null;
        Scene.HierarchyChanged();
    }

    public override string ToString() => name;

    static void MoveChildBodies(GameObject obj, Vector2 delta)
    {
        foreach (var child in obj.children)
        {
            // Writes to the body directly, because the position setter would shift deeper bodies
            // itself and the recursion below would then move them twice.
            if (child.body is not null) child.body.Position += delta;
            MoveChildBodies(child, delta);
        }
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        // Returns the vector exactly, free of rounding, when there is no turn. Otherwise it goes
        // counter-clockwise: (1, 0) by 90 degrees gives about (0, 1), and the negated angle undoes
        // it.
        if (degrees == 0f) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
