using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Level;

/// <summary>
/// A fixed pool of copies of one effect, made when the pool is created and never freed: a burst of
/// hits shows copies that already exist, so it creates no objects. A copy is free again once it has
/// switched itself off (its effect is over); when every copy is busy, the request is dropped.
/// </summary>
public sealed class CreateObjectPooling : Component
{
    /// <summary>The effect to copy; it must switch itself off when its effect is over.</summary>
    public ObjectTemplate pref = null!;
    public GameObject?[] objectsPool = [];
    public int maxnumOb = 8;

    protected override void Awake()
    {
        objectsPool = new GameObject?[Math.Max(0, maxnumOb)];
        for (int i = 0; i < objectsPool.Length; i++)
        {
            var copy = Scene.Instantiate(pref);
            copy.name = pref.Name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.SetActive(false);
            copy.SetParent(gameObject);
            objectsPool[i] = copy;
        }
    }

    /// <summary>Shows the first free copy at <paramref name="position"/>; false when all are busy.</summary>
    public bool _ChooseEffect(Vector2 position)
    {
        for (int i = 0; i < objectsPool.Length; i++)
        {
            var ob = objectsPool[i];
            if (ob is null || ob.IsDestroyed || ob.activeInHierarchy) continue;
            // Loose from the pool object, so the effect stays where it was shown whatever moves.
            ob.SetParent(null);
            ob.position = position;
            ob.SetActive(true);
            return true;
        }
        return false;
    }

    /// <summary>Copies showing now.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var ob in objectsPool) if (ob is not null && !ob.IsDestroyed && ob.activeInHierarchy) n++;
            return n;
        }
    }
}
