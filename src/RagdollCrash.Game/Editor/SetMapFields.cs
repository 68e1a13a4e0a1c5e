using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>The map's own fields changed (name, gravity, colours, camera floor, level meter): the map's
/// header before and after, lists left out.</summary>
public sealed class SetMapFields(MapData before, MapData after) : EditCommand
{
    public override void Apply(MapData map) => CopyFields(after, map);

    public override void Revert(MapData map) => CopyFields(before, map);

    /// <summary>The map's fields without its pieces.</summary>
    public static MapData Header(MapData map)
    {
        var h = new MapData();
        CopyFields(map, h);
        return h;
    }

    static void CopyFields(MapData from, MapData to)
    {
        to.number = from.number;
        to.name = from.name;
        to.price = from.price;
        to.skyTop = from.skyTop;
        to.skyBottom = from.skyBottom;
        to.groundColor = from.groundColor;
        to.groundTop = from.groundTop;
        to.groundOutline = from.groundOutline;
        to.buildingColor = from.buildingColor;
        to.buildingTop = from.buildingTop;
        to.buildingOutline = from.buildingOutline;
        to.fakePose = from.fakePose?.Copy();
        to.cameraFloor = from.cameraFloor;
        to.pointLevel = from.pointLevel;
        to.rewardLevel = from.rewardLevel;
        to.gravity = from.gravity;
    }
}
