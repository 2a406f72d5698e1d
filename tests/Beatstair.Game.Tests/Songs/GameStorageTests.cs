/*
 * Checks that the static Prefs and LocalStorage entry points serve the world that is current where
 * they are called. One test runs two worlds on two threads, held in step by a barrier, and has
 * each read back what it wrote; the other makes a bare world after one with storage and expects
 * errors. Both lean on TestStore.WithWorld to set up a world with its own store and folder.
 */
using Beatstair.Engine;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

/// <summary>The preference store and the data folder are the world's: worlds side by side never see each
/// other's, and a world given none says so.</summary>
public sealed class GameStorageTests
{
    [Fact]
    public void Two_worlds_at_once_on_two_threads_each_keep_to_their_own_store_and_folder()
    {
        using var together = new Barrier(2);
        var seen = new string?[2];
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // A for loop has one variable for all its turns, so the lambda needs its own copy;
            // with i itself both threads could read a later value.
            int who = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    using var store = TestStore.WithWorld();
                    Prefs.Store.SetString("who", "world " + who);
                    Assert.True(LocalStorage.Write([(byte)who], "neon"));
                    // Both worlds live and have written before either reads.
                    together.SignalAndWait();
                    Assert.Equal(store.DataFolder, LocalStorage.DataFolder);
                    Assert.Equal([(byte)who], File.ReadAllBytes(Path.Combine(store.Storage.Folder, "neon")));
                    seen[who] = Prefs.Store.GetString("who");
                    // The second wait keeps both stores undisposed until both threads have
                    // finished reading.
                    together.SignalAndWait();
                }
                catch (Exception e)
                {
                    failures[who] = e;
                    // A thread that fails leaves the barrier, or the other would wait for it
                    // forever and Join would never return.
                    together.RemoveParticipant();
                }
            });
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();

        Assert.All(failures, failure => Assert.Null(failure));
        Assert.Equal(new[] { "world 0", "world 1" }, seen);
    }

    [Fact]
    public void A_world_given_no_storage_says_so_rather_than_using_another_worlds()
    {
        using var other = TestStore.WithWorld();
        using var bare = new World();

        Assert.Null(GameStorage.Of(bare));
        Assert.Equal("no preference store has been set for the game", Assert.Throws<InvalidOperationException>(() => Prefs.Store).Message);
        Assert.Equal("no data folder has been set for the game", Assert.Throws<InvalidOperationException>(() => LocalStorage.DataFolder).Message);
    }
}
