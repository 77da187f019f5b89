using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Player;

public sealed class PendingPlayTests
{
    [Fact]
    public void Play_is_kept_on_disk_soon_after_each_change_and_an_unchanged_board_costs_nothing_per_frame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumbo-pending", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var store = SettingsStore.Open(folder);
        using var scope = DataManager.UseStore(store);
        var file = PendingPlayFile.For(store.FilePath);
        var machine = StateFixture.Build(new FakeStateEnvironment());
        var kept = new PendingPlay();

        kept.Tick(machine);
        file.WaitWritten();
        Assert.Equal(string.Empty, file.Read());

        // A closed section and entries in the open one: both are kept, the open one as of now.
        machine.BallThroughSlots();
        machine.NextSection();
        machine.BallThroughSlots();
        machine.BallThroughSlots();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < PendingPlay.Interval + TimeSpan.FromMilliseconds(50))
        {
            kept.Tick(machine);
        }

        var body = JsonNode.Parse(file.Read())!;
        Assert.Equal(("101", "103", "fc,fcc"), (body["change_begin"]!.GetValue<string>(), body["change_end"]!.GetValue<string>(),
            body["command"]!.GetValue<string>()));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            kept.Tick(machine);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Directory.Delete(folder, recursive: true);
    }
}
