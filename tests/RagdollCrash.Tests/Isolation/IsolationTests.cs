using System.Reflection;
using RagdollCrash.Engine;

namespace RagdollCrash.Tests.Isolation;

/// <summary>What keeps the tests that run side by side apart: the guard around every test, and the
/// listener that refuses the process's own log.</summary>
public sealed class IsolationTests
{
    static readonly MethodInfo AnyTest = typeof(IsolationTests).GetMethod(nameof(The_game_a_test_leaves_on_its_thread_ends_with_the_test))!;

    [Fact]
    public void The_game_a_test_leaves_on_its_thread_ends_with_the_test()
    {
        var guard = new NoGameLeftRunningAttribute();
        var host = new GameHost();
        Assert.Same(host, GameHost.Current);

        guard.After(AnyTest);

        Assert.Null(GameHost.Current);
    }

    [Fact]
    public void A_test_does_not_start_where_a_game_ended_on_another_thread_is_still_the_threads_game()
    {
        var guard = new NoGameLeftRunningAttribute();
        Exception? refused = null;
        bool cleanAfterwards = false;
        // As a pool thread on which a test made its game before an await, and went on elsewhere.
        var first = new Thread(() =>
        {
            var host = new GameHost();
            var elsewhere = new Thread(host.Shutdown);
            elsewhere.Start();
            elsewhere.Join();
            refused = Record.Exception(() => guard.Before(AnyTest));
            cleanAfterwards = GameHost.Current is null;
        });
        first.Start();
        first.Join();

        var e = Assert.IsType<InvalidOperationException>(refused);
        Assert.StartsWith("a game shut down on another thread was still this thread's game", e.Message);
        Assert.True(cleanAfterwards, "the ended game stayed the thread's game after the check");
    }

    [Fact]
    public void Listening_to_the_process_log_beside_other_tests_is_refused()
    {
        Assert.Null(GameHost.Current);
        var e = Assert.Throws<InvalidOperationException>(() => new Run.LogTap());
        Assert.Contains(nameof(ProcessWide), e.Message);
    }
}
