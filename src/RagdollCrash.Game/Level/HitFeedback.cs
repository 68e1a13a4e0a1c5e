using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Level;

/// <summary>
/// What a scoring hit looks like: a small number with its points that rises from the limb and fades,
/// and on a broken bone a shake and punch-in of the camera. The numbers come from a fixed pool made
/// once with the scene; when a burst of hits outruns it, the oldest number is reused. The digits are
/// written into each number's own text buffer, so a hit makes no string.
/// </summary>
[SceneSingleton]
public sealed class HitFeedback : Component
{
    /// <summary>This scene's HitFeedback, or null.</summary>
    public static HitFeedback? Instance => SceneRegistry.Get<HitFeedback>();

    /// <summary>The camera to shake on a break; none leaves the camera alone.</summary>
    public CameraFollow? follow;
    public int poolSize = 12;
    /// <summary>Real seconds a number stays up (real time, so slow motion does not hold it on screen).</summary>
    public float lifeSeconds = 0.9f;
    /// <summary>How far a number rises over its life, in metres.</summary>
    public float rise = 1f;
    public Color32 hitColor = new(255, 236, 150);
    public Color32 breakColor = new(255, 120, 70);
    /// <summary>A hit within this many real seconds of a number's start, and within this share of the
    /// view's half height of it, adds to that number.</summary>
    public float mergeSeconds = 0.3f;
    public float mergeDistance = 0.35f;

    /// <summary>Real seconds the bone-break call-out stays up.</summary>
    public float calloutSeconds = 1.3f;
    /// <summary>Share of the view's half height at the top that the score and best score cover: no
    /// number rises into it.</summary>
    public float scoreBand = 0.44f;

    Number[] numbers = [];
    Number callout;
    int shown;
    long totalPoints;

    /// <summary>Numbers shown since the scene started (hits merged into one count once), and the points
    /// they carried (checks and tuning).</summary>
    public int NumbersShown => shown;
    public long PointsShown => totalPoints;

    /// <summary>The bone-break call-out: "BONE BREAK x" and the bones broken in the run so far.</summary>
    public TextRenderer Callout => callout.Text;

    /// <summary>The pooled numbers' renderers, for looking at what is up.</summary>
    public IEnumerable<TextRenderer> Texts
    {
        get { foreach (var n in numbers) yield return n.Text; }
    }

    protected override void Awake()
    {
        numbers = new Number[Math.Max(1, poolSize)];
        for (int i = 0; i < numbers.Length; i++)
        {
            var go = Scene.CreateObject("hitNumber", gameObject);
            // Above every world shape, below the HUD (which draws after the world).
            var text = go.AddComponent(new TextRenderer { fontSize = 30f, minimumPixels = 17f, sortingOrder = 1000 });
            go.SetActive(false);
            numbers[i] = new Number { Text = text, Age = float.PositiveInfinity };
        }
        var word = Scene.CreateObject("boneCallout", gameObject);
        callout = new Number
        {
            Text = word.AddComponent(new TextRenderer { fontSize = 40f, minimumPixels = 20f, color = breakColor, sortingOrder = 1001 }),
            Age = float.PositiveInfinity,
        };
        word.SetActive(false);
    }

    /// <summary>A limb judged a hit at <paramref name="position"/> worth <paramref name="points"/>;
    /// <paramref name="bones"/> is how many bones the run has broken, this one included.</summary>
    public void OnLimbHit(Vector2 position, int points, bool boneBroke, int bones = 0)
    {
        // Riders without a HUD (the intro) play for show and get no feedback.
        if (!Alive(GUIManager.Instance)) return;
        if (boneBroke && Alive(follow))
        {
            // The player's comfort settings: how much of the shake, and whether the zoom, is shown.
            var camera = Settings.SettingsState.Of(Scene.Host).Camera;
            follow!.Punch(depth: camera.PunchIn ? 0.12f : 0f, shake: 0.025f * camera.Shake / 100f);
        }
        if (boneBroke && bones > 0) CallOut(position, bones);
        if (points <= 0) return;
        totalPoints += points;

        // Limbs striking together (a body slamming into a wall) make one number that counts up, not a
        // column of small ones: a hit close to a number still popping in adds to it.
        for (int i = 0; i < numbers.Length; i++)
        {
            ref var near = ref numbers[i];
            if (!near.Text.gameObject.activeSelf || near.Age > mergeSeconds) continue;
            if (Vector2.Distance(near.Start, position) > mergeDistance * Scene.Camera.orthographicSize) continue;
            near.Points += points;
            near.Age = 0f;
            near.Text.SetNumber(near.Points, "+");
            if (boneBroke)
            {
                near.Text.color = breakColor;
                near.Text.fontSize = 36f;
            }
            Animate(ref near);
            return;
        }
        shown++;

        int slot = 0;
        for (int i = 0; i < numbers.Length; i++)
        {
            if (!numbers[i].Text.gameObject.activeSelf) { slot = i; break; }
            if (numbers[i].Age > numbers[slot].Age) slot = i;
        }
        ref var n = ref numbers[slot];
        n.Age = 0f;
        n.Points = points;
        // It starts a little above the hit, so the body it came from stays in sight.
        n.Start = ClearOfOthers(position + new Vector2(0f, 0.18f * Scene.Camera.orthographicSize), slot);
        n.Text.SetNumber(points, "+");
        n.Text.color = boneBroke ? breakColor : hitColor;
        n.Text.fontSize = boneBroke ? 36f : 30f;
        n.Text.gameObject.position = position;
        Animate(ref n);
        n.Text.gameObject.SetActive(true);
    }

    // The break is named where it happens, above the number of its points, and counts the run's
    // breaks so far; a second break moves it to the new place rather than stacking a second word.
    void CallOut(Vector2 position, int bones)
    {
        ref var c = ref callout;
        c.Age = 0f;
        c.Points = bones;
        c.Start = position + new Vector2(0f, 0.32f * Scene.Camera.orthographicSize);
        c.Text.SetNumber(bones, "BONE BREAK x");
        Animate(ref c, calloutSeconds);
        c.Text.gameObject.SetActive(true);
    }

    /// <summary>A settling body takes several small hits in one place; each new number starts just
    /// above the ones still up there, so they stack instead of printing over each other.</summary>
    Vector2 ClearOfOthers(Vector2 at, int slot)
    {
        float view = Scene.Camera.orthographicSize;
        float across = 0.3f * view, line = 0.11f * view;
        for (int pass = 0; pass < numbers.Length; pass++)
        {
            bool moved = false;
            for (int i = 0; i < numbers.Length; i++)
            {
                if (i == slot || !numbers[i].Text.gameObject.activeSelf) continue;
                var other = numbers[i].Text.gameObject.position;
                if (MathF.Abs(other.X - at.X) < across && MathF.Abs(other.Y - at.Y) < line)
                {
                    at.Y = other.Y + line;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return at;
    }

    protected override void Update()
    {
        // Frozen with the game (pause, result panel), like the camera.
        float dt = Clock.timeScale > 0f ? Clock.unscaledDeltaTime : 0f;
        for (int i = 0; i < numbers.Length; i++)
        {
            ref var n = ref numbers[i];
            if (!n.Text.gameObject.activeSelf) continue;
            n.Age += dt;
            if (n.Age >= lifeSeconds)
            {
                n.Text.gameObject.SetActive(false);
                continue;
            }
            Animate(ref n);
        }
        if (callout.Text.gameObject.activeSelf)
        {
            callout.Age += dt;
            if (callout.Age >= calloutSeconds) callout.Text.gameObject.SetActive(false);
            else Animate(ref callout, calloutSeconds);
        }
    }

    void Animate(ref Number n) => Animate(ref n, lifeSeconds);

    void Animate(ref Number n, float life)
    {
        float t = Math.Clamp(n.Age / life, 0f, 1f);
        // Rises quickly and slows, pops in slightly large, holds its colour and fades in the last third.
        float up = 1f - (1f - t) * (1f - t);
        var at = n.Start + new Vector2(0f, up * rise);
        // A hit high in the view rises no further than the top of the play area: above it the score,
        // the mission and the coins are written, and a number over them reads as part of them.
        var view = Scene.Camera;
        at.Y = MathF.Min(at.Y, view.position.Y + view.orthographicSize * (1f - scoreBand));
        n.Text.gameObject.position = at;
        n.Text.scale = t < 0.12f ? 1.25f - 0.25f * (t / 0.12f) : 1f;
        n.Text.alpha = t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
    }

    struct Number
    {
        public TextRenderer Text;
        public Vector2 Start;
        public float Age;
        public int Points;
    }
}
