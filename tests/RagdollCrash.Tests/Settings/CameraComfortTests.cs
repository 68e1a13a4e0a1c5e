/*
 * Plays a seeded full-power run under each comfort setting, steps the host until the rider's first
 * bone breaks, then reads the punch depth and shake from the follow camera. The settings go in
 * through the game options, so no settings file is involved.
 */
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Settings;
using RagdollCrash.Tests.Camera;

namespace RagdollCrash.Tests.Settings;

/// <summary>The camera's reaction to the first bone break of a full-power run, under the comfort settings.</summary>
public sealed class CameraComfortTests
{
    [Theory]
    [InlineData(100, true, 0.12f, 0.025f)]
    [InlineData(50, true, 0.12f, 0.0125f)]
    [InlineData(0, false, 0f, 0f)]
    public void A_bone_break_shakes_the_camera_by_the_share_asked_and_punches_in_only_when_asked(int shake, bool punchIn, float depth, float shaken)
    {
        // Shake is a percentage of a full 0.025: 50 gives 0.0125 and 0 gives none. The punch depth
        // stays 0.12 at half shake, as the two settings act separately.
        var settings = PlayerSettings.Defaults with { Camera = new CameraGroup { Shake = shake, PunchIn = punchIn } };
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Audio = new SilentAudio(), Settings = settings });
        try
        {
            host.Step(2);
            var follow = CameraRig.Follow(host);
            var rider = PlayerControlManager.Instance.CurrentRider!;
            new RunDriver(host).Charge(1f);
            Assert.True(host.RunUntil(() => rider.countTimeBone > 0, 20f), "no bone broke");

            Assert.Equal(depth, follow.PunchDepth, 1e-6f);
            Assert.Equal(shaken, follow.ShakeAmount, 1e-6f);
        }
        finally
        {
            host.Shutdown();
        }
    }
}
