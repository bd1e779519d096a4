/*
 * Checks that names which read like static fields, such as SelectMod.MOD, hold a separate value
 * for each launch. A launch's values follow the execution flow that started it, across awaits and
 * into its frames, and code outside that flow gets an exception. One test searches the app's
 * assembly for real mutable statics; the others run launches one after another, side by side and
 * next to a foreign thread.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using ModCompanion.Gallery;
using ModCompanion.Install;
using ModCompanion.Screens;

namespace ModCompanion.Tests;

public class LaunchStateTests
{
    /// <summary>
    /// Constants and readonly fields pass, since neither can be reassigned; the test looks at
    /// reassignment, not at what a readonly field refers to. Offenders are listed as Type.Field, so
    /// a failure names what to change.
    /// </summary>
    [Fact]
    public void The_app_keeps_no_class_wide_mutable_field_so_nothing_carries_over_from_one_launch_to_the_next()
    {
        // Auto-property backing fields count; caches the compiler makes for lambdas do not.
        var mutable = typeof(AppComponents).Assembly.GetTypes()
            .Where(static t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<'))
            .SelectMany(static t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(static f => !f.IsLiteral && !f.IsInitOnly)
                .Select(f => $"{t.Name}.{f.Name}"));
        Assert.Empty(mutable);
    }

    [Fact]
    public void A_new_launch_starts_from_the_start_values_whatever_the_one_before_left()
    {
        // Each value set here differs from its start value, and the launch is disposed before the
        // next begins, so anything carried over would show in the comparison.
        using (AppLaunch.OnMainPanel())
        {
            SelectMod.WALL = 2;
            Splash1.SceneNumber1 = 9;
            AppController.appKey = "changed";
            SaveSkin.isSkin3 = true;
            LoadFile.A = true;
        }
        using var fresh = AppLaunch.Start();
        Assert.Equal((0, 1, Catalog.ModCatalog.adAppKey, false, false),
            (SelectMod.WALL, Splash1.SceneNumber1, AppController.appKey, SaveSkin.isSkin3, LoadFile.A));
    }

    [Fact]
    public async Task Launches_side_by_side_each_see_their_own_values_in_their_frames_and_their_own_flow()
    {
        // Two launches on two threads at once, each choosing another mod, stepping frames in turn with awaits.
        async Task<(int InFrame, int InFlow)> Run(int mod)
        {
            // The value is read in two places: by a callback posted to the queue, which runs
            // inside a frame, and by this method after its awaits. Task.Yield may resume on
            // another pool thread, so a value tied to the thread would get lost or mixed up. seen
            // starts at 0, which no run expects, so a callback that did not run shows too.
            using var app = AppLaunch.OnMainPanel();
            var select = app.Host.Get<SelectMod>("Controller");
            if (mod == 2) select.mod2();
            else select.mod3();
            var seen = 0;
            for (var i = 0; i < 30; i++)
            {
                app.Host.Loop.Queue.Post(() => seen = SelectMod.MOD);
                await Task.Yield();
                app.Host.Step();
            }
            return (seen, SelectMod.MOD);
        }
        var both = await Task.WhenAll(Task.Run(() => Run(2)), Task.Run(() => Run(3)));
        Assert.Equal(new[] { (2, 2), (3, 3) }, both);
    }

    [Fact]
    public void Outside_any_launch_the_class_wide_names_say_so_rather_than_read_another_launchs_values()
    {
        using var app = AppLaunch.Start();
        Exception? failed = null;
        // A thread started without the test's flow belongs to no launch.
        var outside = new Thread(() =>
        {
            try
            {
                Assert.Throws<InvalidOperationException>(static () => SelectMod.MOD);
            }
            catch (Exception ex)
            {
                // An exception that escaped a thread would end the test process, so it is kept and
                // checked after the join.
                failed = ex;
            }
        });
        // A new thread normally inherits the starter's execution context, and the launch with it.
        // Suppressing the flow just around Start prevents that; the test's own flow still reads
        // its launch afterwards.
        using (ExecutionContext.SuppressFlow()) outside.Start();
        outside.Join();
        Assert.Null(failed);
        Assert.Equal(0, SelectMod.MOD);
    }
}
