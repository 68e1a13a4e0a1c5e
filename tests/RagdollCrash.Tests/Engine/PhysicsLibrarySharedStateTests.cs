using System.Reflection;
using nkast.Aether.Physics2D.Collision.Shapes;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Engine;

/// <summary>
/// Worlds on different threads step the physics library with no lock between them. That is sound only
/// while the library's state shared by the whole process is never written by what our worlds do: its
/// scratch state is per thread, and the few shared fields left serve chain shapes (which the game never
/// builds), settings the game only reads, and tools the game never calls. These tests fail when a new
/// version of the library adds shared state, or when the game starts building chains.
/// </summary>
public sealed class PhysicsLibrarySharedStateTests
{
    /// <summary>Every field of the library that all threads share and that can be written, with why our
    /// worlds never write it from two threads.</summary>
    static readonly Dictionary<string, string> Known = new()
    {
        ["Contact._edge"] = "chain contacts only",
        ["ChainShape._edgeShape"] = "chain ray casts only",
        ["Contact._registers"] = "filled once by its static constructor, read after",
        ["Settings.VelocityIterations"] = "read only; each world passes its own iterations to its step",
        ["Settings.PositionIterations"] = "read only; each world passes its own iterations to its step",
        ["Settings.ContinuousPhysics"] = "read only by the game (the bench alone switches it, on one thread)",
        ["Settings.UseConvexHullPolygons"] = "read only",
        ["Settings.TOIVelocityIterations"] = "read only",
        ["Settings.TOIPositionIterations"] = "read only",
        ["Settings.AllowSleep"] = "read only",
        ["Settings.MaxPolygonVertices"] = "read only",
        ["WorldXmlSerializer._writer"] = "world serialisation, never called",
        ["XMLFragmentParser._punctuation"] = "world serialisation, never called",
        ["MarchingSquares._lookMarch"] = "texture tools, never called",
        ["FlipcodeDecomposer._tmpA"] = "polygon decomposition, never called",
        ["FlipcodeDecomposer._tmpB"] = "polygon decomposition, never called",
        ["FlipcodeDecomposer._tmpC"] = "polygon decomposition, never called",
        ["TriangulationUtil.EPSILON"] = "polygon decomposition, never called",
        ["PolygonGenerator.PI_2"] = "polygon decomposition, never called",
        ["PolygonGenerator.RNG"] = "polygon decomposition, never called",
        ["PointGenerator.RNG"] = "polygon decomposition, never called",
        ["ChainHull._pointComparer"] = "convex hulls of chains, never called",
    };

    /// <summary>A read-only field is still shared state when what it holds can change.</summary>
    static bool Immutable(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string)
        || (t.IsValueType && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => Immutable(f.FieldType)));

    [Fact]
    public void The_library_shares_no_writable_state_across_threads_but_the_known_fields()
    {
        var library = typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly;
        var shared = new List<string>();
        foreach (var type in library.GetTypes())
        {
            // The compiler's own caches of lambdas and constant data.
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                if (f.IsInitOnly && Immutable(f.FieldType)) continue;
                shared.Add($"{type.Name}.{f.Name}");
            }
        }

        var unknown = shared.Except(Known.Keys).Order().ToList();
        Assert.True(unknown.Count == 0, "the physics library shares state that no test has looked at: " + string.Join(", ", unknown));
        // A known field gone means the library changed: look again at what it shares now.
        var gone = Known.Keys.Except(shared).Order().ToList();
        Assert.True(gone.Count == 0, "no longer in the library: " + string.Join(", ", gone));
    }

    [Theory]
    [InlineData(0), InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5)]
    [InlineData(6), InlineData(7), InlineData(8), InlineData(9), InlineData(10), InlineData(11)]
    public void No_level_rider_or_vehicle_is_built_of_chains_or_edges(int map)
    {
        foreach (var vehicle in VehiclesManager.Names.Prepend(null))
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Map = map, Vehicle = vehicle, Audio = new SilentAudio() });
            host.Step(2);
            Assert.Contains(map, host.GetService<MapCatalogue>()!.Maps.Select(m => m.number));
            var shapes = host.CurrentScene!.Physics.World.BodyList
                .SelectMany(b => b.FixtureList)
                .Select(f => f.Shape.ShapeType)
                .ToHashSet();
            host.Shutdown();
            Assert.True(shapes.SetEquals([ShapeType.Circle, ShapeType.Polygon]), $"map {map}, {vehicle ?? "on foot"}: {string.Join(", ", shapes)}");
        }
    }
}
