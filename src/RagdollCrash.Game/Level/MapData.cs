using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Level;

/// <summary>A map file: its ground pieces, areas, launch markers and looks.</summary>
public sealed class MapData
{
    public int number { get; set; }
    public string name { get; set; } = "";
    public int price { get; set; }
    public string skyTop { get; set; } = "#5B8FC7";
    public string skyBottom { get; set; } = "#CFE6F2";
    public string groundColor { get; set; } = "#5E7D4F";
    public string groundTop { get; set; } = "#8DB36F";
    public string groundOutline { get; set; } = "#2E3B28";
    public string buildingColor { get; set; } = "#7C8794";
    public string buildingTop { get; set; } = "#A7B1BC";
    public string buildingOutline { get; set; } = "#3B424B";
    public List<PlatformData> platforms { get; set; } = [];
    public List<AreaData> checkEnd { get; set; } = [];
    public List<PoseMarkerData> poses { get; set; } = [];
    public PoseMarkerData? fakePose { get; set; }
    public float[]? vehicleSpawn { get; set; }
    public TourData? tour { get; set; }
    /// <summary>The camera never looks lower than this height.</summary>
    public float cameraFloor { get; set; } = 3f;
    /// <summary>Level points that fill the level meter.</summary>
    public int pointLevel { get; set; } = 6000;
    public int rewardLevel { get; set; } = 150;
    /// <summary>Arrows, crates, meteors and saws, in any order.</summary>
    public List<HazardData> hazards { get; set; } = [];
    /// <summary>Vertical acceleration in m/s² (negative is down); null keeps the world's usual -9.81.</summary>
    public float? gravity { get; set; }

    /// <summary>A copy that shares nothing changeable with this map: a host's maps are its own.</summary>
    public MapData Copy()
    {
        var copy = (MapData)MemberwiseClone();
        copy.platforms = platforms.ConvertAll(p => p.Copy());
        copy.checkEnd = checkEnd.ConvertAll(a => a.Copy());
        copy.poses = poses.ConvertAll(p => p.Copy());
        copy.fakePose = fakePose?.Copy();
        copy.vehicleSpawn = vehicleSpawn is null ? null : [.. vehicleSpawn];
        copy.tour = tour?.Copy();
        copy.hazards = hazards.ConvertAll(h => h?.Copy()!);
        return copy;
    }
}
