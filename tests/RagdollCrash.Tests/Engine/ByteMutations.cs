using CsCheck;

namespace RagdollCrash.Tests.Engine;

/// <summary>Broken copies of good files for the readers' property tests.</summary>
static class ByteMutations
{
    /// <summary>A few bytes of a <paramref name="valid"/> file overwritten, cut out or put in: what a bad
    /// disk, a bad copy or a hand edit leaves.</summary>
    public static Gen<byte[]> Of(Gen<byte[]> valid) =>
        Gen.Select(valid, Gen.Int[1, 8].SelectMany(n => Gen.Select(Gen.Int[0, 2], Gen.Double[0, 1], Gen.Byte).Array[n, n]), (bytes, edits) =>
        {
            var b = new List<byte>(bytes);
            foreach (var (op, at, value) in edits)
            {
                int i = Math.Min((int)(at * b.Count), Math.Max(0, b.Count - 1));
                if (op == 0 && b.Count > 0) b[i] = value;
                else if (op == 1 && b.Count > 0) b.RemoveAt(i);
                else b.Insert(i, value);
            }
            return b.ToArray();
        });
}
