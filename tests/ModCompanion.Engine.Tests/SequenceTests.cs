/*
 * Pins down the timing and lifetime of sequences, which are iterator routines that a component
 * runs step by step across frames. Make gives a rig, an object and a Sequencer on it; a test hands
 * the Sequencer a local Routine, advances frames and compares what the routine noted. Run executes
 * the first step itself, so the counts include one step that no frame accounts for. Time is the
 * rig's manual clock, which makes the frame of each resumption exact.
 */
using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// No frame has run when this returns, so FrameIndex and Time are still at their start and the
    /// tests can compare against absolute values.
    /// </summary>
    private static (Rig Rig, Sequencer Seq, SceneObject Obj) Make(double frame = 0.01)
    {
        var rig = new Rig(frame);
        var o = rig.Add("o");
        return (rig, o.AddComponent(new Sequencer()), o);
    }

    [Fact]
    public void Starting_runs_the_first_step_at_once_up_to_the_first_wait()
    {
        var (rig, seq, _) = Make();
        var steps = new List<string>();
        IEnumerable<Wait?> Routine()
        {
            steps.Add("one");
            yield return null;
            steps.Add("two");
        }
        // The iterator body does not start when Routine() is called; Run moves it to the first
        // yield, which is why "one" is there before a frame has run.
        seq.Run(Routine());
        Assert.Equal(new[] { "one" }, steps);
        rig.Frame();
        Assert.Equal(new[] { "one", "two" }, steps);
    }

    [Fact]
    public void Wait_until_is_first_tested_on_the_next_frame()
    {
        var (rig, seq, _) = Make();
        var tests = new List<long>();
        var done = false;
        IEnumerable<Wait?> Routine()
        {
            // The condition turns true on its third test. Run happens in frame 1 without testing
            // it, so the tests fall in frames 2, 3 and 4, and the routine goes on within frame 4.
            yield return Wait.Until(() =>
            {
                tests.Add(rig.Loop.FrameIndex);
                return tests.Count == 3;
            });
            done = true;
        }
        rig.Frame(); // frame 1
        seq.Run(Routine());
        Assert.Empty(tests);
        rig.Frame(3);
        Assert.Equal(new long[] { 2, 3, 4 }, tests);
        Assert.True(done);
    }

    [Fact]
    public void Deactivating_ends_the_sequence_and_reactivating_does_not_resume_it()
    {
        var (rig, seq, obj) = Make();
        var count = 0;
        IEnumerable<Wait?> Routine()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }
        var s = seq.Run(Routine())!;
        rig.Frame(2);
        // One step from Run and one from each of the two frames make 3.
        Assert.Equal(3, count);
        obj.SetActive(false);
        Assert.True(s.IsDone);
        obj.SetActive(true);
        // The object is active again, so a count still at 3 shows that the sequence was ended and
        // not merely paused.
        rig.Frame(5);
        Assert.Equal(3, count);
        Assert.Equal(0, rig.Loop.SequenceCount);
    }

    [Fact]
    public void A_step_that_deactivates_its_own_object_ends_the_sequence_after_that_step()
    {
        var (rig, seq, obj) = Make();
        var log = new List<string>();
        IEnumerable<Wait?> Routine()
        {
            try
            {
                log.Add("step 1");
                yield return null;
                // Deactivation from inside a step cannot cut that step short, since the iterator
                // has to reach its next yield first. The sequence ends there, and disposing the
                // iterator at that yield runs the finally block without reaching "step 3".
                obj.SetActive(false);
                log.Add("still in step 2");
                yield return null;
                log.Add("step 3");
            }
            finally
            {
                log.Add("finally");
            }
        }
        seq.Run(Routine());
        rig.Frame(3);
        Assert.Equal(new[] { "step 1", "still in step 2", "finally" }, log);
        Assert.Equal(0, rig.Loop.SequenceCount);
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var (rig, seq, obj) = Make();
        obj.SetActive(false);
        // Run returns null when it refuses, so a caller has to check the result before using it.
        Assert.Null(seq.Run(new Wait?[] { null }));
        Assert.Contains(rig.Sink.Messages, m => m.Contains("not active"));
    }

    [Theory]
    [InlineData(0.01, 0.05, 0.05)] // exact multiple: resumes on the frame at the wait's end
    [InlineData(0.03, 0.05, 0.06)] // otherwise on the first frame past it
    [InlineData(0.05, 0.05, 0.05)]
    public void A_timed_wait_resumes_on_the_first_frame_at_or_past_its_end(double frame, double wait, double resumedAt)
    {
        var (rig, seq, _) = Make(frame);
        double? at = null;
        IEnumerable<Wait?> Routine()
        {
            var start = rig.Loop.Time;
            yield return Wait.Seconds(wait);
            at = rig.Loop.Time - start;
        }
        seq.Run(Routine());
        // Ten frames cover at least 0.1 s even at the shortest frame, enough for the 0.05 s wait
        // in each case. With 0.03 s frames the wait is still open at 0.03 and ends at 0.06.
        rig.Frame(10);
        Assert.Equal(resumedAt, at!.Value, 9);
    }

    [Fact]
    public void A_hundred_waits_of_fifty_milliseconds_take_five_seconds_of_app_time()
    {
        var (rig, seq, _) = Make(0.01);
        double? end = null;
        IEnumerable<Wait?> Routine()
        {
            // Each wait must take exactly 5 frames of 0.01 s, 500 in total. One frame too many per
            // wait, from rounding for example, would add up to 6 s instead of 5.
            for (var i = 0; i < 100; i++) yield return Wait.Seconds(0.05);
            end = rig.Loop.Time;
        }
        seq.Run(Routine());
        while (end is null) rig.Frame();
        Assert.Equal(5.0, end.Value, 9);
    }

    [Fact]
    public void Two_sequences_on_one_component_run_independently()
    {
        var (rig, seq, _) = Make(0.1);
        var log = new List<string>();
        IEnumerable<Wait?> Routine(string tag, double s)
        {
            yield return Wait.Seconds(s);
            log.Add(tag);
        }
        // The slow one is started first on purpose: if the sequences ran one after the other,
        // "slow" would be logged first. Run side by side, they finish at 0.1 s and 0.3 s, within
        // the four frames.
        seq.Run(Routine("slow", 0.3));
        seq.Run(Routine("fast", 0.1));
        rig.Frame(4);
        Assert.Equal(new[] { "fast", "slow" }, log);
    }
}
