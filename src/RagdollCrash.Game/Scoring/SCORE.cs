namespace RagdollCrash.Game.Scoring;

/// <summary>One score category: points per unit, the last measurement, and its result line.</summary>
public sealed class SCORE
{
    public float value;
    public float times;
    public int index;

    public SCORE() { }

    public SCORE(float value, int index)
    {
        this.value = value;
        this.index = index;
    }
}
