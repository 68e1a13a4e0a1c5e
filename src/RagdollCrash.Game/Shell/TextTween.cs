using System.Collections;
using System.Globalization;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// Counts the leading number of a text up to its end value ("224/500" counts 0 → 224 before
/// "/500"), in real time so that it runs while the game is frozen.
/// </summary>
public sealed class TextTween : Component
{
    public UiText target = null!;
    public string endText = "";
    public float duration = 0.8f;
    static readonly WaitForSecondsRealtime step = new(1f / 30f);

    public void Play()
    {
        StopAllCoroutines();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        int cut = 0;
        while (cut < endText.Length && char.IsAsciiDigit(endText[cut])) cut++;
        if (cut == 0 || !int.TryParse(endText.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out int end))
        {
            target.text = endText;
            yield break;
        }
        string rest = endText[cut..];
        int steps = Math.Max(1, (int)(duration * 30f));
        for (int i = 1; i <= steps; i++)
        {
            target.SetNumber(end * i / steps, suffix: rest);
            yield return step;
        }
        target.text = endText;
    }
}
