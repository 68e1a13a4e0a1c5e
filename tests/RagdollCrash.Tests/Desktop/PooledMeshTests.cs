using RagdollCrash.Desktop.Rendering;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Tests.Hazards;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// The window keeps a fill mesh per polygon. Pooled objects (arrows waiting to be fired) are switched
/// off until they appear, so their meshes must be made with the scene: made on the frame an arrow first
/// shows, they were the window's garbage on every shot of a run.
/// </summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class PooledMeshTests
{
    [Fact]
    public void Switched_off_pooled_polygons_have_their_meshes_before_they_appear()
    {
        var host = HazardRig.Open(HazardRig.Flat(new ArrowsHazard([30, 0], 1, 3, [60, -1], 600)));
        var scene = host.CurrentScene!;
        var drawer = new ShapeDrawer(new DrawBatch());
        drawer.BeginScene(scene);

        var polygons = scene.Renderers.Sorted.OfType<ShapeRenderer>().Where(r => r.shape == ShapeKind.Polygon).ToList();
        Assert.Contains(polygons, r => !r.IsActiveAndEnabled);
        Assert.All(polygons, r => Assert.True(drawer.HasMesh(r.points), $"no mesh for {r.gameObject.name}"));

        // Firing shows a pooled arrow: the next frame's look-up finds its meshes and makes nothing.
        BadLogic.playing = true;
        ArrowManager.Instance!.ShotArrow();
        host.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        drawer.BeginScene(scene);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(polygons, r => Assert.True(drawer.HasMesh(r.points)));
    }
}
