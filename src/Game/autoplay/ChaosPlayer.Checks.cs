using System.Globalization;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Autoplay;

/// <summary>The chaos player's invariants, checked after every frame's calls.</summary>
public sealed partial class ChaosPlayer
{
    /// <summary>Seconds of game time a battle may last.</summary>
    public const float BattleSeconds = 180f;

    /// <summary>Seconds a screen may stay the same while nothing on it can be pressed.</summary>
    public const float FrozenSeconds = 120f;

    private ChaosLedger? ledger;
    private ChaosLog? log;
    private IPrefStore? storeBefore;
    private ILogger? logBefore;
    private int callbackErrors;
    private bool finished;
    private int frames;
    private float gameSeconds;
    private int battles;
    private float battleFor;
    private bool inBattle;

    private int screenSignature;
    private float screenSince;
    private float nextScreenLook;
    private bool pressableSince;
    private readonly List<Graphic> graphics = new();

    /// <summary>The ledger of this run's money, for whoever reads the player.</summary>
    public ChaosLedger? Ledger => ledger;

    private void InstallWatches()
    {
        storeBefore = EngineServices.Prefs;
        ledger = new ChaosLedger(storeBefore, () => LevelControl.instance is { } lc && lc ? lc.allies.Count : 0);
        EngineServices.Prefs = ledger;
        logBefore = EngineServices.Logger;
        log = new ChaosLog(logBefore);
        EngineServices.Logger = log;
        callbackErrors = EngineHost.Current.CallbackErrors;
    }

    private void RemoveWatches()
    {
        if (ledger is not null && ReferenceEquals(EngineServices.Prefs, ledger)) EngineServices.Prefs = storeBefore!;
        if (log is not null && ReferenceEquals(EngineServices.Logger, log)) EngineServices.Logger = logBefore!;
    }

    protected override void LateUpdate()
    {
        if (finished) return;
        frames++;
        gameSeconds += Time.deltaTime;
        string? broken = ledger?.Broken ?? ledger?.Unexplained() ?? Exception() ?? Battle() ?? FallenStanding() ?? AdUnderHand() ?? Frozen();
        if (broken is null) return;
        finished = true;
        failure(BrokenLine(broken, ScreenView.Name(), Time.frameCount, seed));
        Debug.LogWarning("chaos: " + broken + "; allies " + Units(LevelControl.instance?.allies) + "; enemies " + Units(LevelControl.instance?.enemies));
        Application.Quit(BrokenExitCode);
    }

    protected override void OnApplicationQuit()
    {
        if (finished) return;
        finished = true;
        output(Summary(frames, gameSeconds, actions, battles, ledger?.Level ?? PrefData.level_unlock, seed));
    }

    private string? Exception()
    {
        if (log?.Exception is { } e) return "an exception in the log: " + e;
        if (EngineHost.Current.CallbackErrors > callbackErrors) return "an exception in the log";
        return null;
    }

    // A battle runs from START until its result: every one ends within the time a person waits.
    private string? Battle()
    {
        var lc = LevelControl.instance;
        bool running = lc is not null && lc && lc.winstatus == winstatus.none && lc.start_ui is not null && !lc.start_ui.activeInHierarchy
            && lc.allies.Exists(a => a && a.start_attack);
        if (!running)
        {
            inBattle = false;
            return null;
        }
        if (!inBattle)
        {
            inBattle = true;
            battleFor = 0f;
            battles++;
        }
        battleFor += Time.deltaTime;
        if (battleFor < BattleSeconds) return null;
        return string.Format(CultureInfo.InvariantCulture, "the battle did not end in {0:0} s of game time ({1} allies, {2} enemies left)",
            BattleSeconds, lc!.allies.Count, lc.enemies.Count);
    }

    /// <summary>Game seconds a unit out of hit points may still be counted on the field (a frame's order, a unit's entrance).</summary>
    public const float FallenGraceSeconds = 1f;

    // Units of the field at 0 hit points or less, and the game time since each has been.
    private readonly Dictionary<BattleUnit, float> fallen = new();
    private readonly List<BattleUnit> risen = new();

    // A unit out of hit points falls in that frame; one left standing holds the battle up.
    private string? FallenStanding()
    {
        if (!inBattle)
        {
            fallen.Clear();
            return null;
        }
        var lc = LevelControl.instance!;
        foreach (var a in lc.allies) Note(a);
        foreach (var e in lc.enemies) Note(e);
        foreach (var (u, since) in fallen)
        {
            if (!u || !u.gameObject.activeInHierarchy || u.curhp > 0 || !(u is Ally a ? lc.allies.Contains(a) : u is Enemy e && lc.enemies.Contains(e))) risen.Add(u);
            else if (gameSeconds - since > FallenGraceSeconds) return Standing(u is Ally ? "an ally" : "an enemy", u, gameSeconds - since);
        }
        foreach (var u in risen) fallen.Remove(u);
        risen.Clear();
        return null;
    }

    private void Note(BattleUnit? u)
    {
        if (u is not null && u && u.gameObject.activeInHierarchy && u.curhp <= 0) fallen.TryAdd(u, gameSeconds);
    }

    private static string Standing(string who, BattleUnit u, float seconds) => string.Format(CultureInfo.InvariantCulture,
        "{0} at {1} hit points stands on the field for {2:0.#} s ({3} Lv{4}{5}{6})", who, u.curhp, seconds, u.animalType, (int)u.evolution + 1,
        u.dead ? ", marked dead" : "", u.start_attack ? "" : ", never entered the fight");

    private Platform.Screens.ServiceScreen? lastAd;
    private float pointerActiveAt = float.NegativeInfinity, keysActiveAt = float.NegativeInfinity;
    private Vector3 lastPointer;
    private string lastKey = "";

    /// <summary>Seconds since the last press, motion or key within which an ad for an idle player may not open.</summary>
    public const float ActiveSeconds = 1f;

    // An ad that opens while a press or a drag is under way takes what the hand was doing; an ad
    // for an idle player (not the result's, not one a press asked for) may not open while the
    // player steers with the keys or moves the pointer.
    private string? AdUnderHand()
    {
        float now = Time.unscaledTime;
        var pointer = Input.mousePosition;
        if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) || pointer != lastPointer) pointerActiveAt = now;
        lastPointer = pointer;
        foreach (var k in SteerKeys)
        {
            if (!Input.GetKey(k)) continue;
            keysActiveAt = now;
            lastKey = k.ToString();
        }
        var open = Platform.Screens.ServiceScreen.open;
        var top = open.Count > 0 ? open[^1] : null;
        if (ReferenceEquals(top, lastAd)) return null;
        lastAd = top;
        if (top is null || top.kind != "interstitial") return null;
        if (Input.GetMouseButton(0)) return "an interstitial opened under a press in progress";
        bool asked = now - pointerActiveAt < 0.05f || Object.FindObjectOfType<UI.WinPopup>() is { IsShown: true };
        if (!asked && now - keysActiveAt < ActiveSeconds) return "an interstitial for an idle player opened while " + lastKey + " was steering";
        return null;
    }

    // A screen a person cannot leave: it stays the same and offers nothing to press.
    private string? Frozen()
    {
        float now = Time.unscaledTime;
        if (now < nextScreenLook) return null;
        nextScreenLook = now + 0.5f;
        int signature = ScreenView.Signature(graphics);
        bool pressable = PressableButtons().Count > 0;
        if (signature != screenSignature)
        {
            screenSignature = signature;
            screenSince = now;
            pressableSince = pressable;
            return null;
        }
        pressableSince |= pressable;
        if (pressableSince || now - screenSince < FrozenSeconds) return null;
        return string.Format(CultureInfo.InvariantCulture, "the screen stayed the same for {0:0} s with nothing to press", now - screenSince);
    }

    private static string Units<T>(List<T>? list) where T : BattleUnit => list is null ? "none" : string.Join(", ", list.Select(u => string.Format(CultureInfo.InvariantCulture,
        "{0}{1} hp {2}{3}", u.animalType == animal_type.animal ? 'a' : 'h', (int)u.evolution + 1, u.curhp, u.dead ? " dead" : "")));
}
