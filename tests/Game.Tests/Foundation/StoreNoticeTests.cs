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
        EngineServices.Logger = new MemoryLogger();
        using var store = SqlitePrefStore.Open(folder);
        try
        {
            Assert.True(store.RecoveredFromDamage);
            var h = new Harness(prefs: store);
            GameScenes.RegisterAll();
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
            store.Dispose();
            EngineServices.Prefs = new MemoryPrefStore();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
