/*
 * Finds the game's public mutable statics by reflection and compares them with a fixed list in
 * both directions: a static that is not listed fails one test, a listed one that is gone fails
 * another. PublicMutableStatics does the scan and writes each find as text, so the entries in the
 * list must match its format to the letter. A further test runs the same scan on the
 * StaticsFixture namespace to prove what is reported and what is passed over. Only declarations
 * are examined; the value of a static plays no part.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Tests.Layers
{
    /// <summary>
    /// The game's public mutable statics (fields that are not read-only, properties with a public
    /// setter, events and scene events) are held to a list that may only shrink: a component gets what it uses from
    /// the builder that makes it, and news goes through the scene's events, not through a new static.
    /// </summary>
    public class StaticsTests
    {
        private static readonly Assembly Game = typeof(PrefData).Assembly;

        // What is left. Remove a line when its static goes; never add one.
        private static readonly string[] Allowed =
        [
            "Battle.Ally.current",
            "Battle.BattleEvents.KeyLanded (event)",
            "Flow.FlowEvents.BoardShown (event)",
            "Foundation.CurrencyEvents.CoinsChanged (event)",
            "Foundation.CurrencyEvents.CoinsCollectedAt (event)",
            "Foundation.CurrencyEvents.GemsChanged (event)",
            "Foundation.NotiPopup.lastNoti",
            "Foundation.ObjectPool.instance",
            "Foundation.PrefData.animal_level { set; }",
            "Foundation.PrefData.animal_spawn_count { set; }",
            "Foundation.PrefData.current_team { set; }",
            "Foundation.PrefData.day_claimed { set; }",
            "Foundation.PrefData.day_count_from_install { set; }",
            "Foundation.PrefData.gem { set; }",
            "Foundation.PrefData.human_level { set; }",
            "Foundation.PrefData.human_spawn_count { set; }",
            "Foundation.PrefData.level_unlock { set; }",
            "Foundation.PrefData.login_day { set; }",
            "Foundation.PrefData.long_coin { set; }",
            "Foundation.PrefData.music { set; }",
            "Foundation.PrefData.on_off_CMP { set; }",
            "Foundation.PrefData.rated { set; }",
            "Foundation.PrefData.sound { set; }",
            "Foundation.SingletonDontDestroy<T>.Instance",
            "Foundation.SoundControl.instance",
            "Merge.Deleting.holding",
            "Merge.GridSelection.current_grid",
            "Merge.LevelBonus.by_video",
            "Merge.LevelBonus.instance",
            "Merge.LevelControl.instance",
            "Merge.LevelControl.levelCount",
            "Merge.LevelEvents.BattleStarted (event)",
            "Merge.LevelEvents.DeleteZoneShown (event)",
            "Merge.LevelEvents.GiftPressed (event)",
            "Merge.LevelEvents.Loaded (event)",
            "Merge.LevelEvents.LuckyBoxDue (event)",
            "Merge.LevelEvents.NewSummonReached (event)",
            "Merge.LevelEvents.NewUnitShown (event)",
            "Merge.LevelEvents.PricesChanged (event)",
            "Merge.LevelEvents.ResultShown (event)",
            "Merge.LevelEvents.SummonBought (event)",
            "Rewards.BonusLevelPopup.by_video { set; }",
            "Rewards.LuckyBoxPopup.key_count { set; }",
            "Rewards.LuckyWheelPopup.spin_at",
            "Rewards.NewMapPopup.map_index",
            "Rewards.RewardEvents.LuckyBoxClosed (event)",
            "Rewards.RewardEvents.NewUnitClosed (event)",
            "Rewards.RewardEvents.OfflineEarningClosed (event)",
            "Runner.Run_CamController.Instance",
            "Runner.Run_CanvasController.Instance",
            "Runner.Run_Control.Instance",
            "Runner.Run_Key.KeyCount { set; }",
            "Runner.Run_LevelController.Instance",
            "Runner.RunnerEvents.HandedOver (event)",
            "Runner.RunnerEvents.KeysChanged (event)",
            "Services.AdsAdapter.adscount { set; }",
            "Services.AdsAdapter.instance",
            "Services.AppOpenAdManager.Instance",
            "Services.CMPManager.Instance",
            "Services.CMPManager.cmp_is_showed { set; }",
            "Services.CMPManager.pause",
            "Services.FireBaseRemote.initialized",
            "Services.GoogleCMP.UMP.onConsentValidated",
            "Services.NotificationAndroid.initialized",
            "Services.NotificationControllerAndroid.initialized",
            "Services.NotificationControllerAndroid.instance",
            "Services.NuvoMediation_Config.configPath { set; }",
            "Services.PopupGDPR.rate_gdpr { set; }",
            "Services.PopupGDPR.rate_gdpr_value { set; }",
            "UI.UIController.KeyCount { set; }",
            "UI.UIController.free_spin",
            "UI.UIController.instace",
            "UI.UIController.show_daily_after_first_level",
            "UI.UIController.show_rate_in_day",
            "UI.UIController.start_day_by_level",
            "UI.WinPopup.coin",
            "UI.WinPopup.isWin",
            "UI.WinPopup.win_chains",
        ];

        [Fact]
        public void No_public_mutable_static_is_added_beyond_the_list()
        {
            // The root ends in a dot and is cut from the names, so the field by_video of
            // Zorblax.Game.Merge.LevelBonus is found as "Merge.LevelBonus.by_video".
            var found = PublicMutableStatics(Game, "Zorblax.Game.");
            // Whole strings are compared. Turning a listed field into a property with a public
            // setter adds " { set; }" to its text, so it counts as new here and its old entry as
            // gone in the next test.
            var added = found.Except(Allowed).ToList();
            Assert.True(added.Count == 0,
                "public mutable statics not on the list (hand the value in from the builder, or raise a scene event):\n" + string.Join("\n", added));
        }

        [Fact]
        public void The_list_names_only_statics_that_still_exist()
        {
            // An entry left behind would let a static of the same name and kind come back
            // unnoticed, so the list has to shrink together with the code.
            var found = PublicMutableStatics(Game, "Zorblax.Game.");
            var gone = Allowed.Except(found).ToList();
            Assert.True(gone.Count == 0, "gone from the code, take them off the list:\n" + string.Join("\n", gone));
        }

        [Fact]
        public void The_scan_sees_fields_setters_and_events_but_not_constants_or_getters()
        {
            // The expected list is in ordinal order, where capitals come before small letters:
            // "Holder.count" follows "Holder.Name { set; }". Limit, Fixed, Read, Guarded and
            // hidden must not appear.
            const string root = "Zorblax.Game.Tests.Layers.StaticsFixture.";
            Assert.Equal(
                ["Holder.Changed (event)", "Holder.Counted (event)", "Holder.Hook", "Holder.Name { set; }", "Holder.count", "Slot<T>.Instance"],
                PublicMutableStatics(typeof(StaticsTests).Assembly, root));
        }

        /// <summary>Public static fields that are not read-only or constant, static properties with a public setter, and public static events.</summary>
        public static List<string> PublicMutableStatics(Assembly assembly, string root)
        {
            // Each static is taken only from the type that declares it, so a derived class does
            // not list it again. Asking for public members also leaves out the private backing
            // fields of properties.
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
            var found = new List<string>();
            foreach (var type in assembly.GetTypes())
            {
                // Only the namespace and the compiler's own types are filtered. The type's
                // visibility is not asked, so a public static inside an internal class is found
                // too.
                if (type.FullName is not { } full || !full.StartsWith(root, StringComparison.Ordinal) || type.IsDefined(typeof(CompilerGeneratedAttribute)))
                    continue;
                string name = Name(type, root);
                foreach (var f in type.GetFields(flags))
                {
                    // Asked before the read-only check, which would drop the field: Counted is a
                    // static readonly SceneEvent<int> and still has to come out as "Holder.Counted
                    // (event)".
                    if (IsSceneEvent(f.FieldType)) found.Add($"{name}.{f.Name} (event)");
                    else if (!f.IsInitOnly && !f.IsLiteral) found.Add($"{name}.{f.Name}");
                }
                foreach (var p in type.GetProperties(flags))
                {
                    // SetMethod also returns a setter that is not public, so its visibility has to
                    // be checked: Guarded has a private one and is passed over, and Read has none,
                    // which gives null.
                    if (p.SetMethod is { IsPublic: true }) found.Add($"{name}.{p.Name} {{ set; }}");
                }
                // The field behind a plain event is private, so the field loop does not see it and
                // the event is picked up here.
                foreach (var e in type.GetEvents(flags))
                {
                    found.Add($"{name}.{e.Name} (event)");
                }
            }
            // Reflection promises no order for members; sorting keeps the failure messages steady
            // and lets the fixture test compare whole lists.
            found.Sort(StringComparer.Ordinal);
            return found;
        }

        // A scene event is read-only as a field, but anyone may listen to it: it counts as an event.
        private static bool IsSceneEvent(Type t) =>
            t == typeof(SceneEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>));

        /// <summary>
        /// Gives a type the name used in the list: the root is cut off, the plus sign of a nested
        /// type becomes a dot, and the generic tick and number give way to the parameter names.
        /// Slot`1 becomes "Slot&lt;T&gt;". The type must lie under the root, which the caller has
        /// checked.
        /// </summary>
        private static string Name(Type type, string root)
        {
            var full = type.FullName![root.Length..].Replace('+', '.');
            int tick = full.IndexOf('`');
            return tick < 0 ? full : full[..tick] + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">";
        }
    }
}

// A tiny folder for the scan: each kind of static it must see, and the ones it must not.
namespace Zorblax.Game.Tests.Layers.StaticsFixture
{
    /// <summary>
    /// Each member is one case for the scan, so a public static added here also changes the list
    /// that the fixture test expects.
    /// </summary>
    public static class Holder
    {
        public const int Limit = 3;
        /// <summary>
        /// Passed over because the field cannot be assigned again; the scan does not look at what
        /// the array holds.
        /// </summary>
        public static readonly int[] Fixed = [1];
        public static int count;
        public static Action? Hook;
        /// <summary>
        /// Found once, by its public setter.
        /// </summary>
        public static string Name { get; set; } = "";
        public static int Read => count;
        public static int Guarded { get; private set; }
        public static event Action? Changed;
        /// <summary>
        /// Read-only, yet listed, because its type makes it an event.
        /// </summary>
        public static readonly SceneEvent<int> Counted = new();
        private static int hidden;

        /// <summary>
        /// The scan needs no call to this. It gives the event and the private field a use, without
        /// which the compiler would warn about them.
        /// </summary>
        public static void Touch()
        {
            Changed?.Invoke();
            Guarded = hidden++;
        }
    }

    /// <summary>
    /// The assembly holds the generic definition, not the types made from it, so the field is
    /// reported once, whatever T is used elsewhere.
    /// </summary>
    public class Slot<T>
    {
        public static T? Instance;
    }
}
