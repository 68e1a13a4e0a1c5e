using RagdollCrash.Engine.Input;
using RagdollCrash.Game.Replay;

namespace RagdollCrash.Tests.Replay;

/// <summary>
/// What an exported clip shows by default, on stored runs: from a second before the first bone break to
/// the rest after the last one, not the wait under the result panel a recording may end with; and a
/// span asked for in seconds after the launch covers those seconds.
/// </summary>
public sealed class ClipSpanTests
{
    [Theory]
    [InlineData("on-foot-map10")]
    [InlineData("bulldozers-map10")]
    public void The_default_clip_runs_from_a_second_before_the_first_hit_to_the_rest(string golden)
    {
        var track = TrackBuild.Run(InputRecording.Load(Path.Combine(AppContext.BaseDirectory, "Golden", golden + ".rec")));
        try
        {
            var breaks = track.Marks.Where(m => m.Kind == ReplayMarkKind.BoneBreak).Select(m => m.Frame).ToList();
            Assert.NotEmpty(breaks);
            var span = ClipSpan.Default(track);

            double lead = track.RealTime(breaks[0]) - track.RealTime(span.From);
            double frame = track.RealTime(span.From + 1) - track.RealTime(span.From);
            Assert.InRange(lead, ClipSpan.LeadSeconds - frame, ClipSpan.LeadSeconds + frame);
            Assert.True(span.To > breaks[^1], $"the clip ends at frame {span.To}, before the last break at {breaks[^1]}");
            // The crash is over while the recording goes on: the clip leaves out most of the wait.
            Assert.True(track.RealTime(track.LastFrame) - track.RealTime(span.To) > 1.0, $"the clip runs on to frame {span.To} of {track.LastFrame}");

            var asked = ClipSpan.Between(track, 1.0, 3.0);
            // Its ends fall on the recording's frames: inside the two seconds by less than a frame at each end.
            double ends = track.RealTime(asked.From) - track.RealTime(asked.From - 1) + track.RealTime(asked.To + 1) - track.RealTime(asked.To);
            Assert.InRange(asked.Seconds(track), 2.0 - ends, 2.0);
        }
        finally { track.Close(); }
    }
}
