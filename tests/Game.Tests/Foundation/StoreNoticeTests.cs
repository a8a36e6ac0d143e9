/*
 * Checks the notices shown on the home screen when the save store is damaged or cannot be written.
 * Each test prepares a real SQLite store in a temporary folder of its own, boots home on it and
 * reads NotiPopup.lastNoti. That field is static and keeps its text, so it is cleared before
 * checking that the notice does not come again.
 */
using Zorblax.Engine.Prefs;
using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.Rewards;
using Zorblax.Game.Scenes;

namespace Zorblax.Game.Tests.Foundation;

public class StoreNoticeTests
{
    [Fact]
    public void ADamagedSaveIsToldOnceOnTheHomeScreen()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorblax-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.db"), "this is not a database, just damaged bytes ........");
        // Opening the store comes before the harness exists, so a logger has to be in place
        // already.
        EngineServices.Logger = new MemoryLogger();
        using var store = SqlitePrefStore.Open(folder);
        try
        {
            Assert.True(store.RecoveredFromDamage);
            var h = new Harness(prefs: store);
            GameScenes.RegisterAll(Shipped.Content);
            h.Host.Scenes.Activate(1);
            h.RunFrames(3);
            Assert.Equal(StoreNotice.Text, NotiPopup.lastNoti);

            NotiPopup.lastNoti = null;
            h.Host.Scenes.Activate(1);
            h.RunFrames(3);
            Assert.NotEqual(StoreNotice.Text, NotiPopup.lastNoti);
        }
        finally
        {
            // The store is closed before its folder is deleted, as an open database file can block
            // that, and a memory store takes its place for whatever runs next.
            store.Dispose();
            EngineServices.Prefs = new MemoryPrefStore();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_store_that_cannot_be_written_plays_on_from_the_saves_and_says_so_once()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorblax-notice-" + Guid.NewGuid().ToString("N"));
        EngineServices.Logger = new MemoryLogger();
        // The values are written and the store closed first, so the read-only opening finds a
        // complete save.
        using (var writable = SqlitePrefStore.Open(folder))
        {
            writable.SetInt(PrefData.Keys.level_unlock, 6);
            writable.SetDecimal(PrefData.Keys.long_coin, 4321);
        }
        using var store = SqlitePrefStore.Open(folder, readOnly: true);
        try
        {
            var h = new Harness(prefs: store);
            GameScenes.RegisterAll(Shipped.Content);
            h.Host.Scenes.Activate(1);
            h.RunFrames(3);
            Assert.Equal(StoreNotice.CannotSaveText, NotiPopup.lastNoti);
            // The saved index 6 shows as level 7, which proves the save was read and not replaced
            // by defaults.
            Assert.Equal(7, Zorblax.Game.Merge.LevelControl.instance!.cur_level);
            Assert.Equal(4321, PrefData.long_coin);

            NotiPopup.lastNoti = null;
            h.RunFrames(30);
            Assert.Null(NotiPopup.lastNoti);
        }
        finally
        {
            store.Dispose();
            EngineServices.Prefs = new MemoryPrefStore();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
