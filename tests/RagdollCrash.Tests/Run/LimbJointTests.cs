using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>What each limb sets up for itself when the figure is built, and a limb's contact with its
/// vehicle.</summary>
public sealed class LimbJointTests
{
    /// <summary>On foot every hinge starts at its normal limits; the spine's three parts bend further
    /// back than the rest of the body's tuning says (15°, 20° and 30°).</summary>
    [Theory]
    [InlineData("spine", -25f, 25f)]
    [InlineData("spine (1)", -25f, 30f)]
    [InlineData("spine (2)", -25f, 40f)]
    [InlineData("head", -40f, 30f)]
    [InlineData("arm_back_upper", -100f, 180f)]
    [InlineData("leg_front_lower", -145f, 0f)]
    public void On_foot_a_limb_starts_at_its_normal_limits(string limb, float lower, float upper)
    {
        Play.NewGame();
        var hinge = Play.Rider.Limbs.Single(l => l.gameObject.name == limb).Hinge;

        Assert.Equal((lower, upper), (hinge.lowerLimit, hinge.upperLimit));
    }

    [Theory]
    [InlineData("SHOP CART")]
    [InlineData("BIKE")]
    public void Seated_every_limb_is_held_within_ten_degrees_of_the_angle_it_was_built_at(string vehicle)
    {
        Play.NewGame(vehicle: vehicle);
        var rider = PlayerControlManager.Instance.vehiclesMovement!.playerMovenent;

        Assert.All(rider.Limbs, l =>
        {
            var h = l.Hinge;
            Assert.Equal(20f, h.upperLimit - h.lowerLimit, 1e-3f);
            // Parked, the figure has not moved since it was built.
            Assert.Equal(h.jointAngle, (h.lowerLimit + h.upperLimit) / 2f, 0.01f);
        });
        // Not the on-foot limits.
        Assert.NotEqual((-25f, 25f), (rider.Limbs[0].Hinge.lowerLimit, rider.Limbs[0].Hinge.upperLimit));
    }

    [Fact]
    public void A_limb_that_stays_against_the_vehicle_layer_takes_the_rider_out_of_the_vehicle()
    {
        var host = Play.NewGame(vehicle: "SHOP CART");
        var vehicle = PlayerControlManager.Instance.vehiclesMovement!;
        var scene = host.CurrentScene!;
        var limbs = HangingLimbs.Build(host, 300.3f);
        // The seated rider's switch keeps the two layers apart; this box meets the hanging limb anyway.
        scene.Physics.IgnoreLayerCollision(scene.Layers.NameToLayer(GameLayers.Player), scene.Layers.NameToLayer(GameLayers.Vehicles), false);
        Assert.True(vehicle.IgnoringRider);

        limbs.DropBox(0f, 0.02f, layer: GameLayers.Vehicles);
        host.Step(30);

        Assert.False(vehicle.IgnoringRider);
    }
}
