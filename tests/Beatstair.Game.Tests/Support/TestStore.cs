/*
 * Points the static Prefs.Store and LocalStorage.DataFolder at a fresh temporary folder, so code
 * that takes no store argument reads this test's data; constructing another instance redirects
 * both again.
 */
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Tests.Support;

/// <summary>The game's preference store and data folder on a temporary folder.</summary>
internal sealed class TestStore : IDisposable
{
    private readonly TempFolder _folder = new();

    public TestStore()
    {
        Store = new PreferenceStore(_folder.Combine("prefs.json"));
        Prefs.Store = Store;
        LocalStorage.DataFolder = _folder.Combine("data");
    }

    public PreferenceStore Store { get; }

    public string Folder => _folder.Path;

    public void Dispose() => _folder.Dispose();
}
