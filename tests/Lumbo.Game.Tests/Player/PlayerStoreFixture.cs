using Lumbo.Engine;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.Player;

/// <summary>A settings store in a fresh folder, used by <see cref="DataManager"/> for the test's duration.</summary>
public sealed class PlayerStoreFixture : IDisposable
{
    private IDisposable scope;

    public PlayerStoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "lumbo-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Store = SettingsStore.Open(Folder);
        scope = DataManager.UseStore(Store);
    }

    public string Folder { get; }

    public SettingsStore Store { get; private set; }

    public string FilePath => Store.FilePath!;

    /// <summary>Opens the store again from disk, as the next start of the game would.</summary>
    public SettingsStore Reopen()
    {
        scope.Dispose();
        Store = SettingsStore.Open(Folder);
        scope = DataManager.UseStore(Store);
        return Store;
    }

    public string[] FileNames() => Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        scope.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
