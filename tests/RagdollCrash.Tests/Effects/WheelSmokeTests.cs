using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Vehicles;
using RagdollCrash.Tests.Vehicles;

namespace RagdollCrash.Tests.Effects;

/// <summary>Tyre smoke on the vehicles, in the game scene's real frames and physics.</summary>
public sealed class WheelSmokeTests
{
    static List<SmokeSteamManager> Smoke(VehiclesMovement v)
    {
        var list = new List<SmokeSteamManager>();
        v.gameObject.GetComponentsInChildren(list);
        return list;
    }

    static int Puffs(IEnumerable<SmokeSteamManager> wheels) => wheels.Sum(w => w.parS.Puffs);

    [Theory]
    [MemberData(nameof(Ride.Names), MemberType = typeof(Ride))]
    public void Every_wheel_of_a_parked_vehicle_finds_the_ground_and_smokes_only_once_it_drives(string name)
    {
        var host = Ride.OnVehicle(name);
        var v = Ride.Vehicle;
        var wheels = Smoke(v);
        Assert.Equal(v.gameObject.Components.OfType<WheelJoint2D>().Count(), wheels.Count);
        Assert.NotEmpty(wheels);
        host.Step(30);
        // A probe that missed the ground under a parked wheel would have let its smoke go before the run.
        Assert.All(wheels, w => Assert.False(w.LetGo, $"{w.gameObject.name} of the {name} found no ground while parked"));
        Assert.Equal(0, Puffs(wheels));

        new RunDriver(host).Charge(1f);
        host.RunUntil(() => Puffs(wheels) > 0, 1f);
        Assert.True(Puffs(wheels) > 0, $"the {name} drove off without smoke");
    }

    [Fact]
    public void Smoke_is_let_go_where_the_wheel_left_the_ground_goes_a_real_second_later_and_never_comes_back()
    {
        var host = Ride.OnVehicle("TRUCK");
        var v = Ride.Vehicle;
        var wheels = Smoke(v);
        var pool = SmokeSteamPool.Of(host.CurrentScene!);
        new RunDriver(host).Charge(1f);

        Assert.True(host.RunUntil(() => wheels.Any(w => w.LetGo), 10f), "no wheel of the truck left the ground");
        var first = wheels.First(w => w.LetGo);
        var steam = first.parS.gameObject;
        Assert.Null(steam.Parent);
        var left = steam.position;
        Assert.True(steam.activeSelf);

        // Slow motion and the game's freezes do not hold it: a second of real time is a second.
        host.Clock.timeScale = 0.25f;
        for (int i = 0; i < 55; i++) host.Frame();
        Assert.True(steam.activeSelf);
        Assert.Equal(left, steam.position);
        for (int i = 0; i < 10; i++) host.Frame();
        Assert.False(steam.activeSelf);
        host.Clock.timeScale = 1f;

        int puffs = first.parS.Puffs;
        for (int i = 0; i < 600 && !v.IsDestroyed; i++) host.Frame();
        Assert.Equal(puffs, first.parS.Puffs);
        // The puffs came from the scene's pool and it never grew.
        Assert.Equal(SmokeSteamPool.PoolSize, pool.Puffs.objectsPool.Length);
        Assert.Same(pool, SmokeSteamPool.Of(host.CurrentScene!));
    }

    /// <summary>The wheel's own motor spins it in place under the parked (held) chassis.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(6f, false)]
    [InlineData(-6f, false)]
    [InlineData(40f, true)]
    [InlineData(-40f, true)]
    public void A_parked_wheel_smokes_when_it_spins_faster_than_ten_degrees_a_second_either_way(float motorSpeed, bool smokes)
    {
        var host = Ride.OnVehicle("JEEP");
        var wheel = Smoke(Ride.Vehicle)[0];
        host.Step(20);
        wheel.wheel2D!.motor = new JointMotor2D(motorSpeed, 100000f);
        wheel.wheel2D.useMotor = true;
        host.Step(30);
        Assert.InRange(MathF.Abs(wheel.wheel2D.jointSpeed), MathF.Abs(motorSpeed) - 1f, MathF.Abs(motorSpeed) + 1f);
        Assert.Equal(smokes, wheel.parS.Puffs > 0);
        Assert.False(wheel.LetGo);
    }

    static readonly System.Text.RegularExpressions.Regex PoolCopy = new("^(Smoke|Dust|Blood|gears)[0-9]+$");

    [Fact]
    public void A_wheel_that_broke_off_stops_smoking_and_let_go_smoke_goes_with_its_vehicle_at_a_reset()
    {
        var host = Ride.OnVehicle("JEEP");
        var scene = host.CurrentScene!;
        var wheels = Smoke(Ride.Vehicle);
        host.Step(20);
        var broken = wheels[0];
        broken.wheel2D!.motor = new JointMotor2D(-200f, 100000f);
        broken.wheel2D.useMotor = true;
        host.Step(10);
        Assert.True(broken.parS.isPlaying);
        scene.Destroy(broken.wheel2D);
        host.Step(2);
        Assert.False(broken.parS.isPlaying);
        int puffs = broken.parS.Puffs;
        host.Step(30);
        Assert.Equal(puffs, broken.parS.Puffs);

        // Runs whose smoke was let go leave nothing behind once their vehicle is gone.
        int roots = -1;
        for (int run = 0; run < 3; run++)
        {
            var v = Ride.Vehicle;
            var smoke = Smoke(v);
            new RunDriver(host).Charge(1f);
            Assert.True(host.RunUntil(() => smoke.Any(w => w.LetGo), 10f));
            var loose = smoke.Where(w => w.LetGo).Select(w => w.parS.gameObject).ToList();
            Assert.All(loose, s => Assert.Null(s.Parent));
            // The run controller's reset, whether or not the run has already ended in a result.
            global::RagdollCrash.Game.Run.PlayerControlManager.Instance!.click_Reset(false);
            host.Step(2);
            Assert.All(loose, s => Assert.True(s.IsDestroyed, "let-go smoke outlived its vehicle"));
            // Pools make their copies as they are first needed (up to their size), so those are not counted.
            int count = scene.RootObjects.Count(r => !PoolCopy.IsMatch(r.name));
            if (roots < 0) roots = count;
            Assert.Equal(roots, count);
        }
    }
}
