/*
 * Checks the safety copy of play the server has not acknowledged. PendingPlay.Tick runs each frame
 * and, once its interval has passed, copies a changed board into a snapshot that is then written
 * to a file beside the settings store. The tests compare that file with the body the board itself
 * would send, measure that ticking allocates nothing, and make sure the snapshot copy misses no
 * field.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Player;

public sealed class PendingPlayTests
{
    /// <summary>
    /// Ticks for longer than one interval of real time, with 20 ms to spare, so at least one tick
    /// is due to copy. It then waits for the write, so the file can be read at once.
    /// </summary>
    private static void PastInterval(PendingPlay kept, StateMachine machine)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < PendingPlay.Interval + TimeSpan.FromMilliseconds(20))
        {
            kept.Tick(machine);
        }

        kept.WaitWritten();
    }

    [Fact]
    public void Play_is_kept_on_disk_soon_after_each_change_and_the_frames_copy_it_without_allocating()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumbo-pending", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var store = SettingsStore.Open(folder);
        using var scope = DataManager.UseStore(store);
        var file = PendingPlayFile.For(store.FilePath);
        var machine = StateFixture.Build(new FakeStateEnvironment());
        var kept = new PendingPlay();

        kept.Tick(machine);
        kept.WaitWritten();
        // A fresh board has nothing unacknowledged, so the file holds no text.
        Assert.Equal(string.Empty, file.Read());

        // A closed section and entries in the open one: both are kept, the open one as of now, as the board would send them.
        machine.BallThroughSlots();
        machine.NextSection();
        machine.BallThroughSlots();
        machine.BallThroughSlots();
        PastInterval(kept, machine);
        var body = JsonNode.Parse(file.Read())!;
        // One ball in the closed section and two in the open one are changes 101 to 103; the comma
        // separates the two sections' commands.
        Assert.Equal(("101", "103", "fc,fcc"), (body["change_begin"]!.GetValue<string>(), body["change_end"]!.GetValue<string>(),
            body["command"]!.GetValue<string>()));
        Assert.Equal(SyncBody.ToText(machine.UnacknowledgedBody()!), file.Read());

        // Once its buffers have their size, a copy of a changed board costs the frame nothing, nor does an unchanged one.
        machine.BallThroughSlots();
        PastInterval(kept, machine);
        machine.BallThroughSlots();
        // Makes the first tick of the loop below due, so the measured frames include a real copy
        // as well as idle ones.
        Thread.Sleep(PendingPlay.Interval);
        // The counter covers this thread alone, so work done on another thread does not count
        // against the frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            kept.Tick(machine);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        kept.WaitWritten();
        // Two more balls after 103 give 105, which proves that the copy took place inside the
        // measured loop.
        Assert.Equal("105", JsonNode.Parse(file.Read())!["change_end"]!.GetValue<string>());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_snapshot_copy_takes_every_field()
    {
        var source = new StateMachineShot();
        var n = 1;
        // Going through the fields by reflection covers one added later without a change here. The
        // running number gives each field its own value, so two fields swapped by CopyTo are
        // noticed too.
        foreach (var f in typeof(StateMachineShot).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // A field of any other type needs a constructor that takes one string, or
            // CreateInstance throws.
            object value = f.FieldType == typeof(string) ? "s" + n : f.FieldType == typeof(int) ? n : f.FieldType == typeof(long) ? (long)n
                : f.FieldType == typeof(decimal) ? (decimal)n : Activator.CreateInstance(f.FieldType, "q" + n)!;
            f.SetValue(source, value);
            n++;
        }

        var target = new StateMachineShot();
        source.CopyTo(target);
        foreach (var f in typeof(StateMachineShot).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Assert.True(Equals(f.GetValue(source), f.GetValue(target)), f.Name);
        }
    }
}
