/*
 * Checks how a sequence waits for a Task without polling it. A completion posts to the loop's
 * queue and calls Wake, and a later frame resumes the routine; meanwhile NextFrame says when the
 * host must run a frame. Make brings the loop to rest first, so that NextFrame reflects the wait
 * under test. Other tests cover timeouts, completions that come too late, and CompletedTask, which
 * reads a finished task's result and throws for one still running.
 */
using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.Tests;

public class TaskWaitTests
{
    private static (Rig Rig, Sequencer Seq, SceneObject Obj) Make()
    {
        var rig = new Rig();
        var o = rig.Add("o");
        var seq = o.AddComponent(new Sequencer());
        // Runs the new component's first frame and marks it drawn, so no frame is owed when a test
        // starts its routine. Tests therefore begin in frame 1, at 0.01 s.
        rig.Frame();
        rig.Loop.MarkDrawn();
        return (rig, seq, o);
    }

    [Fact]
    public async Task A_sequence_waiting_for_a_task_asks_for_no_frame_until_the_completion_wakes_the_loop_and_resumes_on_that_frame()
    {
        var (rig, seq, _) = Make();
        // With this option continuations do not run inside SetResult but are scheduled elsewhere,
        // so the post can arrive after SetResult has returned. That is why the test waits for the
        // wake below.
        var work = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var woken = 0;
        // Called on the completing thread, hence the interlocked increment here and the volatile
        // reads below.
        rig.Loop.Queue.Wake = () => Interlocked.Increment(ref woken);
        long resumedOn = 0;
        IEnumerable<Wait?> Routine()
        {
            yield return Wait.For(work.Task);
            resumedOn = rig.Loop.FrameIndex;
        }
        seq.Run(Routine());
        // Nothing is polled: the loop may sleep until input or posted work, however long the task takes.
        Assert.Equal(FrameDemand.NextInput, rig.Loop.NextFrame);
        // Frames alone must not end the wait: resumedOn keeps its 0 after fifty of them.
        rig.Frame(50);
        Assert.Equal(0, resumedOn);

        // The completion comes from another thread: it posts to the loop, which wakes the host.
        await Task.Run(() => work.SetResult(7));
        // The post comes before the wake (so a woken host finds the work): wait for the wake, not the post.
        SpinWait.SpinUntil(() => Volatile.Read(ref woken) > 0, 5000);
        Assert.True(rig.Loop.Queue.Count > 0);
        Assert.Equal(1, Volatile.Read(ref woken));
        Assert.Equal(FrameDemand.Now, rig.Loop.NextFrame);
        // The routine resumes while this frame drains the queue, so the index it noted equals the
        // current one.
        rig.Frame();
        Assert.Equal(rig.Loop.FrameIndex, resumedOn);
        Assert.Equal(7, CompletedTask.Result(work.Task));
        Assert.Equal(0, rig.Loop.SequenceCount);
    }

    public static TheoryData<string> Completed => new() { "ran", "failed", "cancelled" };

    [Theory]
    [MemberData(nameof(Completed))]
    public void A_task_complete_before_the_wait_resumes_on_the_next_frame_never_the_one_that_yielded(string how)
    {
        var (rig, seq, _) = Make();
        // FromCanceled demands a token that is already cancelled, which the true argument
        // provides.
        var task = how switch
        {
            "ran" => Task.FromResult(1),
            "failed" => Task.FromException<int>(new IOException("disk gone")),
            _ => Task.FromCanceled<int>(new CancellationToken(true)),
        };
        var steps = new List<long>();
        IEnumerable<Wait?> Routine()
        {
            steps.Add(rig.Loop.FrameIndex);
            yield return Wait.For(task);
            steps.Add(rig.Loop.FrameIndex);
        }
        seq.Run(Routine());
        // The task is already complete, so no later wake can be counted on; the loop itself has to
        // ask for a frame at once.
        Assert.Equal(FrameDemand.Now, rig.Loop.NextFrame);
        rig.Frame();
        // Make ran frame 1, so the first step notes 1. Resuming directly inside Run would give 1
        // and 1.
        Assert.Equal(new long[] { 1, 2 }, steps);
        // A failure hands over the task's own exception, not the wrapper round it; a cancellation none.
        var why = "";
        // The fallback gets the exception of a failed task and null for a cancelled one, and its
        // return value becomes the result. For a task that ran it is not called, so why stays
        // empty.
        var value = CompletedTask.ResultOr(task, e =>
        {
            why = e?.Message ?? "none";
            return -1;
        });
        Assert.Equal(how switch { "ran" => (1, ""), "failed" => (-1, "disk gone"), _ => (-1, "none") }, (value, why));
    }

    [Fact]
    public void A_completion_that_arrives_after_the_sequence_ended_resumes_nothing()
    {
        var (rig, seq, obj) = Make();
        var work = new TaskCompletionSource<bool>();
        var resumed = false;
        IEnumerable<Wait?> Routine()
        {
            yield return Wait.For(work.Task);
            resumed = true;
        }
        seq.Run(Routine());
        // Ends the sequence while its task is still open. The object is activated again after the
        // completion, so that inactivity cannot be the reason why nothing resumes.
        obj.SetActive(false);
        work.SetResult(true);
        obj.SetActive(true);
        rig.Frame(3);
        Assert.False(resumed);
        Assert.Equal(0, rig.Loop.SequenceCount);
    }

    [Fact]
    public void The_result_of_a_task_still_running_is_refused_rather_than_waited_for()
    {
        var running = new TaskCompletionSource<int>().Task;
        Assert.Throws<InvalidOperationException>(() => CompletedTask.Result(running));
        Assert.Throws<InvalidOperationException>(() => CompletedTask.ResultOr(running, _ => 0));
        // A failed task throws its own IOException here and not an AggregateException, which
        // Throws would reject because it wants the exact type.
        Assert.Throws<IOException>(() => CompletedTask.Result(Task.FromException<int>(new IOException("gone"))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_task_wait_with_a_timeout_ends_with_the_task_or_at_the_deadline_in_app_time(bool completes)
    {
        var (rig, seq, _) = Make();
        var work = new TaskCompletionSource();
        double? resumedAt = null;
        IEnumerable<Wait?> Routine()
        {
            yield return Wait.For(work.Task, 2);
            resumedAt = rig.Loop.Time;
        }
        var started = rig.Loop.Time;
        seq.Run(Routine());
        // With a timeout the loop may sleep no longer than the deadline, 2 seconds from now
        // counted in ticks of app time.
        Assert.Equal(FrameDemand.At(rig.Loop.TimeTicks + 2 * TimeSpan.TicksPerSecond), rig.Loop.NextFrame);
        rig.Frame(50);
        if (completes) work.SetResult();
        rig.Frame(200);
        // Fifty frames take 0.5 s, and a completion set then is picked up by the 51st, at 0.51 s.
        // Without it the wait ends on frame 200, at 2 s, well within the 250 frames run.
        Assert.Equal(completes ? started + 0.51 : started + 2, resumedAt!.Value, 6);
    }

    [Fact]
    public void A_task_that_completes_after_its_wait_timed_out_does_not_end_the_next_wait()
    {
        var (rig, seq, _) = Make();
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        var steps = new List<string>();
        IEnumerable<Wait?> Routine()
        {
            yield return Wait.For(first.Task, 0.1);
            steps.Add("timed out");
            yield return Wait.For(second.Task);
            steps.Add("second done");
        }
        seq.Run(Routine());
        // Twenty frames are 0.2 s, past the 0.1 s timeout, so the routine is already waiting for
        // the second task when the first completes.
        rig.Frame(20);
        first.SetResult();
        rig.Frame(20);
        // The late completion belongs to a wait that is over. If it were matched to the sequence
        // alone, it would end the second wait here.
        Assert.Equal(new[] { "timed out" }, steps);
        second.SetResult();
        rig.Frame();
        Assert.Equal(new[] { "timed out", "second done" }, steps);
    }
}
