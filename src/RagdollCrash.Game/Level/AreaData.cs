/*
 * Holds one area as four settable floats, each zero until assigned.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Level;

public sealed class AreaData
{
    public float x { get; set; }
    public float y { get; set; }
    public float w { get; set; }
    public float h { get; set; }

    /// <summary>
    /// The shallow clone is fully independent because only floats are held; an added array would be
    /// shared.
    /// </summary>
    public AreaData Copy() => (AreaData)MemberwiseClone();
}
