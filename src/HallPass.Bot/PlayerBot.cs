using HallPass.Configs;
using HallPass.Core;
using HallPass.Content.Levels;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Menus;
using Slate.Testing;
using Slate.UI;

namespace HallPass.Bot;

/// <summary>How the bot plays.</summary>
public enum BotMode
{
    /// <summary>Catches are ignored: every seed must be won, every room reached.</summary>
    Tour,
    /// <summary>Every rule as it is: the bot flees the chaser and is caught now and then.</summary>
    Play,
}

/// <summary>What the bot is after in a level.</summary>
public enum BotTask
{
    /// <summary>The notebooks, then the exit.</summary>
    Story,
    /// <summary>Every room of the map, taking notebooks and the key only where they open the way.</summary>
    Rooms,
}

/// <summary>What the bot does once a run has ended.</summary>
public enum AfterRun
{
    /// <summary>Leaves the end screen as it is.</summary>
    Stop,
    /// <summary>Presses Retry, for runs back to back.</summary>
    Retry,
}

/// <summary>How one run ended, as the bot saw it.</summary>
public sealed record BotRunEnd(bool Won, int Notebooks, double Seconds);

/// <summary>
/// A player for the real game, headless or in the window: it reads what a player would see (the
/// screen's widgets, the school's floor plan, where notebooks, items, doors and the chaser are) and acts
/// only through the input device a player has: keys, mouse look, pointer clicks and drags. It starts a
/// story run from the menu's buttons, walks the plan to each notebook, opens doors by walking into them,
/// takes items on its way, uses the key on a locked door, plays the pad and walks to the exit. Call
/// <see cref="Tick"/> once before every frame.
/// </summary>
public sealed class PlayerBot
{
    /// <summary>Game seconds without progress after which a run counts as stuck.</summary>
    public const double StuckSeconds = 120;

    private const float ArriveDistance = 0.7f;
    private const float NotebookStandOff = 1.3f;
    private const float ItemDetourDistance = 12f;
    private const float ItemDetourWalk = 16f;
    private const float FleeDistance = 14f;
    private const float BodyRadius = 0.45f;
    /// <summary>Seconds between two jumps of the jump rope: a jump counts once a second.</summary>
    private const double JumpEvery = 1.1;

    private readonly BotHands hands;
    private readonly Engine engine;
    private readonly System.Random random;
    private readonly HashSet<Object> givenUp = new();
    private readonly HashSet<string> roomsReached = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> closestEver = new(StringComparer.Ordinal);
    private SchoolPlanner? planner;
    private int sceneGeneration = -1;
    private double runStartTime;
    private bool runEnded;

    private Goal? goal;
    private List<Vector3>? path;
    private int pathIndex;
    private double nextPlanTime;
    private double goalStartTime;

    private Vector3 lastCheckPosition;
    private double lastCheckTime;
    private double recoverUntil;
    private double facingSince = -1;
    private double nextJumpTime;

    private double lastProgressTime;
    private int lastNotebooks;
    private bool padDragActive;
    private double endSeenTime = -1;
    private bool reviveTried;
    private int lastKeyProblemGeneration = -1;
    private bool sawLose;
    private bool sawRevived;

    public PlayerBot(ScriptedInput input, Engine engine, BotMode mode, int seed, BotTask task = BotTask.Story)
    {
        this.engine = engine;
        Mode = mode;
        Task = task;
        random = new System.Random(seed);
        hands = new BotHands(input);
    }

    public BotMode Mode { get; }
    public BotTask Task { get; }
    public AfterRun After { get; set; } = AfterRun.Stop;

    /// <summary>When above 0, a run still going after this many game seconds is left through the pause menu (for soaks).</summary>
    public double LeaveAfterSeconds { get; set; }

    /// <summary>Runs left through the pause menu.</summary>
    public int Leaves { get; private set; }

    /// <summary>Ended runs in order (a revive continues the same run).</summary>
    public List<BotRunEnd> Ends { get; } = new();

    public int Revives { get; private set; }

    /// <summary>Frames an introduction stood open in front of the bot (it closes each as a player would).</summary>
    public int Introductions { get; private set; }
    public int Retries { get; private set; }
    public int Catches { get; private set; }

    /// <summary>Granny's check-ins the HUD's clock asked for, and the ones the bot made in time.</summary>
    public int CheckInsAsked { get; private set; }
    public int CheckInsPassed { get; private set; }

    /// <summary>Check-ins whose clock ran out while the bot was free to go; one still counting when the run ends is neither made nor missed.</summary>
    public int CheckInsMissed { get; private set; }

    /// <summary>Check-ins whose clock ran out while the bot was held (detention, the cleaner, a hug, the rope).</summary>
    public int CheckInsHeldUp { get; private set; }

    /// <summary>For each missed check-in: what the bot was after, where it stood and what held it.</summary>
    public List<string> MissedCheckIns { get; } = new();

    /// <summary>True once a run has ended and the bot stops there (<see cref="AfterRun.Stop"/>).</summary>
    public bool Finished { get; private set; }

    /// <summary>True when nothing moved the run on for <see cref="StuckSeconds"/> of game time.</summary>
    public bool Stuck { get; private set; }

    /// <summary>What the bot was after when it got stuck, for the report.</summary>
    public string? StuckReason { get; private set; }

    public IReadOnlyCollection<string> RoomsReached => roomsReached;

    /// <summary>
    /// Raised once per name at moments worth a look on screen: "room-ID" on first entering a room, "pad",
    /// "hint-WORDS" (each door or barrier hint on the HUD's state line), "key-aimed" (the key chosen, its lock in the crosshair), "key" (the key used), "unlocked",
    /// "intro-SUBJECT" (an introduction popup, before it is closed), "check-in" (the clock up), "checking-in"
    /// (standing in the room, the clock still up), "checked-in", "check-in-missed", "win" and "loss".
    /// </summary>
    public event Action<string>? Moment;

    private readonly HashSet<string> momentsSeen = new(StringComparer.Ordinal);

    private void Mark(string name)
    {
        if (momentsSeen.Add(name)) Moment?.Invoke(name);
    }

    public IReadOnlyList<string> Problems => hands.Problems;

    /// <summary>What the bot is after now, for reports and watching.</summary>
    public string? GoalText => goal?.ToString();

    /// <summary>The floor plan the bot walks by, once it has entered a level.</summary>
    public SchoolPlanner? Planner => planner;

    private double Now => engine.Clock.UnscaledTimeExact;

    /// <summary>Looks at the game and sets this frame's input.</summary>
    public void Tick()
    {
        if (Finished || Stuck) return;
        if (engine.Scenes.Generation != sceneGeneration)
        {
            sceneGeneration = engine.Scenes.Generation;
            OnSceneChanged();
        }
        if (Now - lastProgressTime > StuckSeconds)
        {
            Stuck = true;
            StuckReason = (goal?.ToString() ?? "no goal") + StuckContext();
            ReleaseAll();
            return;
        }
        if (GameplayCore.IsLose && !sawLose) Catches++;
        sawLose = GameplayCore.IsLose;
        if (GameplayCore.IsRevived && !sawRevived) Revives++;
        sawRevived = GameplayCore.IsRevived;
        hands.Update();
        if (hands.Busy) return;

        if (Object.FindFirstObjectByType<MainMenu>() is { } menu)
        {
            InMenu(menu);
            return;
        }
        if (UIManager.Instance.IsAlive()) InLevel(UIManager.Instance!);
    }

    /// <summary>Where the bot stood and what it held when it got stuck: enough to tell a blocked way from a full row.</summary>
    private string StuckContext()
    {
        Character? body = PlayerController.Player;
        string where = body.IsAlive() ? $" from ({body!.transform.position.x:0.#}, {body.transform.position.z:0.#})" : "";
        UIManager? hud = UIManager.Instance;
        if (!hud.IsAlive()) return where;
        string row = string.Join(",", hud!.holdingItems.Where(s => s.IsAlive() && !s.IsEmpty).Select(s => $"{s.Item}x{s.Count}"));
        string state = StateStream.Instance.IsAlive() ? StateStream.Instance!.CurrentText ?? "" : "";
        return $"{where}, row [{row}], time scale {Time.timeScale:0.##}" + (Portal.IsCanTeleport ? ", portal open" : "")
            + (GameplayCore.IsInDetentionTime ? ", in detention" : "") + (IntroducePopup.Instance is { IsOpen: true } ? ", introduction open" : "") + (state.Length > 0 ? $", state \"{state}\"" : "") + (path is null ? ", no path" : $", path {path.Count} points");
    }

    private void OnSceneChanged()
    {
        ReleaseAll();
        goal = null;
        path = null;
        givenUp.Clear();
        closestEver.Clear();
        padDragActive = false;
        endSeenTime = -1;
        runStartTime = Now;
        runEnded = false;
        lastNotebooks = 0;
        clockWasUp = false;
        lastClockText = "";
        checkInSpot = null;
        Progress();
    }

    private void Progress() => lastProgressTime = Now;

    private void ReleaseAll()
    {
        hands.CancelAll();
        ScriptedInput input = hands.Input;
        input.Release(KeyCode.W);
        input.Release(KeyCode.S);
        input.Release(KeyCode.A);
        input.Release(KeyCode.D);
        input.Release(KeyCode.LeftShift);
    }

    // ---- menus and screens ------------------------------------------------------------------------------

    private void InMenu(MainMenu menu)
    {
        if (WatchingAdvert()) return;
        // A level is loading behind its cover: nothing to press.
        if (menu.loadingPanel.IsAlive() && menu.loadingPanel!.gameObject.activeInHierarchy) return;
        if (menu.gameStartPopup.IsAlive() && menu.gameStartPopup!.activeInHierarchy)
        {
            // Still fading in, its buttons not yet under the pointer: wait for them.
            ClickNamed("Level1Button", menu.gameStartPopup.transform);
            return;
        }
        if (CloseAnyPopup()) return;
        ClickNamed("StoryButton", null);
    }

    /// <summary>Clicks the first visible, usable button named <paramref name="name"/> (under <paramref name="within"/> if given).</summary>
    private bool ClickNamed(string name, Transform? within)
    {
        foreach (Button button in Object.FindObjectsByType<Button>())
        {
            if (button.gameObject.name != name || !IsClickable(button)) continue;
            if (within is not null && !IsUnder(button.transform, within)) continue;
            hands.Click(button.GetComponent<RectTransform>()!);
            return true;
        }
        return false;
    }

    /// <summary>A popup that shows a close button (an advert, an introduction, a panel) is closed as a player would.</summary>
    private bool CloseAnyPopup()
    {
        foreach (Button button in Object.FindObjectsByType<Button>())
        {
            if (!IsCloseButton(button) || !IsClickable(button)) continue;
            hands.Click(button.GetComponent<RectTransform>()!);
            return true;
        }
        return false;
    }

    private static bool IsCloseButton(Button button)
    {
        string name = button.gameObject.name;
        if (name is "Close" or "CloseButton" or "BtnClose") return true;
        Label? label = button.GetComponentInChildren<Label>();
        return label is not null && label.text.Trim() is "\u00d7" or "X" or "Close" or "OK" or "Continue";
    }

    /// <summary>Usable, and the topmost thing under its centre: what a player could click.</summary>
    private static bool IsClickable(Button button)
    {
        if (!button.isActiveAndEnabled || !button.IsInteractable()) return false;
        if (button.GetComponent<RectTransform>() is not { } rt) return false;
        GameObject? top = UiEventSystem.current.Raycast(rt.screenRect.center);
        return top is not null && IsUnder(top.transform, button.transform);
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? at = t; at is not null; at = at.parent)
            if (ReferenceEquals(at, ancestor)) return true;
        return false;
    }

    /// <summary>A full-screen advert is up: it is watched until its close button can be pressed.</summary>
    private bool WatchingAdvert()
    {
        AdvertScreen? ad = AdvertScreen.Instance;
        if (!ad.IsAlive() || !ad!.page.IsAlive() || !ad.page!.activeInHierarchy) return false;
        ReleaseMovement();
        Progress();
        // The loss screen's own waits start again once the advert has gone.
        if (endSeenTime >= 0) endSeenTime = Now;
        // A rewarded advert warns while closing it would forfeit the reward: a player waits for the reward.
        if (ad.hint.IsAlive() && ad.hint!.gameObject.activeInHierarchy) return true;
        CloseAnyPopup();
        return true;
    }

    private void InLevel(UIManager hud)
    {
        if (WatchingAdvert()) return;
        if (hud.winPanel.IsAlive() && hud.winPanel!.activeInHierarchy)
        {
            Mark("win");
            EndOfRun(won: true, hud.winPanel.transform);
            return;
        }
        if (hud.losePanel.IsAlive() && hud.losePanel!.gameObject.activeInHierarchy)
        {
            OnLoseScreen(hud.losePanel.transform);
            return;
        }
        reviveTried = false;
        WatchCheckIn(hud);
        if (LeaveAfterSeconds > 0 && !runEnded && Now - runStartTime > LeaveAfterSeconds)
        {
            LeaveRun(hud);
            return;
        }
        if (IntroducePopup.Instance is { IsOpen: true } intro)
        {
            ReleaseMovement();
            Mark("intro-" + intro.currentThing);
            Introductions++;
        }
        // A player glances for popups now and then, not every frame: the scan looks at every button.
        if (engine.Clock.FrameCount % 8 == 0 && CloseAnyPopup()) return;
        if (hud.IsPaused)
        {
            hands.Tap(KeyCode.Escape);
            return;
        }
        YouCanThinkPad? pad = YouCanThinkPad.Instance;
        if (pad.IsAlive() && pad!.IsOpen)
        {
            Mark("pad");
            PlayPad(pad);
            return;
        }
        if (padDragActive)
        {
            hands.EndDrag();
            padDragActive = false;
            return;
        }
        if (Time.timeScale <= 0f) return;
        if (HeldInPlace(hud)) return;
        Walk(hud);
    }

    /// <summary>
    /// Held where it stands: the jump rope is skipped out, a jump a second as the button allows; the
    /// wheelchair's hug is waited out. Neither counts as being stuck.
    /// </summary>
    private bool HeldInPlace(UIManager hud)
    {
        bool skipping = GameplayCore.PlaytimeTimes > 0 && hud.jumpBtn.IsAlive() && hud.jumpBtn!.gameObject.activeInHierarchy;
        bool hugged = PlayerController.Instance.IsAlive() && PlayerController.Instance!.IsLocking;
        if (!skipping && !hugged) return false;
        ReleaseMovement();
        Progress();
        path = null;
        if (skipping && Now >= nextJumpTime)
        {
            hands.Tap(KeyCode.Space);
            nextJumpTime = Now + JumpEvery;
        }
        return true;
    }

    /// <summary>Esc, "Back to menu", "Confirm": how a player walks out of a run.</summary>
    private void LeaveRun(UIManager hud)
    {
        ReleaseMovement();
        if (hud.confirmBackToMenuPanel.IsAlive() && hud.confirmBackToMenuPanel!.activeInHierarchy)
        {
            if (ClickNamed("Confirm", hud.confirmBackToMenuPanel.transform))
            {
                runEnded = true;
                Leaves++;
            }
            return;
        }
        if (hud.pausePanel.IsAlive() && hud.pausePanel!.activeInHierarchy)
        {
            ClickNamed("BackToMenu", hud.pausePanel.transform);
            return;
        }
        if (Time.timeScale > 0f) hands.Tap(KeyCode.Escape);
    }

    private void OnLoseScreen(Transform panel)
    {
        Mark("loss");
        ReleaseAll();
        if (endSeenTime < 0)
        {
            endSeenTime = Now;
            Progress();
        }
        // Play mode takes the one revive a run offers (it exercises the advert and the revive); then retries.
        if (Mode == BotMode.Play && !reviveTried && !GameplayCore.IsRevived && ClickNamed("Revive", panel))
        {
            reviveTried = true;
            return;
        }
        // The advert for the revive may still be on its way; give it a moment before giving up on it.
        if (reviveTried && Now - endSeenTime < 3) return;
        if (Now - endSeenTime < 1) return;
        EndOfRun(won: false, panel);
    }

    private void EndOfRun(bool won, Transform panel)
    {
        ReleaseAll();
        if (endSeenTime < 0) endSeenTime = Now;
        if (!runEnded)
        {
            runEnded = true;
            // A win clears the run's counters before its screen shows: the count seen last is the run's.
            Ends.Add(new BotRunEnd(won, won ? lastNotebooks : GameplayCore.CollectedNotebookCount, Now - runStartTime));
            Progress();
        }
        if (After == AfterRun.Stop)
        {
            Finished = true;
            return;
        }
        if (Now - endSeenTime < 0.5) return;
        if (ClickNamed("Retry", panel)) Retries++;
    }

    // ---- the pad --------------------------------------------------------------------------------------

    private void PlayPad(YouCanThinkPad pad)
    {
        ReleaseMovement();
        RectTransform? handle = pad.dragComponentTransform;
        RectTransform? area = pad.dragComponent.IsAlive() ? pad.dragComponent!.GetComponent<RectTransform>() : null;
        if (!handle.IsAlive() || area is null) return;
        Rect areaRect = area.screenRect;
        if (!padDragActive)
        {
            hands.BeginDrag(areaRect.center);
            padDragActive = true;
            return;
        }
        // The band is the handle's sibling marked out on the track; its centre is where the handle should sit.
        Transform? track = handle!.transform.parent;
        RectTransform? band = track?.Find("Band")?.GetComponent<RectTransform>() ?? track?.GetComponent<RectTransform>();
        float bandX = band is not null ? band.screenRect.center.x : areaRect.center.x;
        Rect h = handle.screenRect;
        float scale = handle.rect.width > 0f ? h.width / handle.rect.width : 1f;
        float error = (h.center.x - bandX) / Math.Max(scale, 1e-3f);
        float move = -error * 0.6f;
        // Far from the panel the drag is started over so the pointer stays on screen.
        if (Math.Abs(hands.Pointer.x - areaRect.center.x) > areaRect.width && Math.Abs(error) < 60f)
        {
            hands.EndDrag();
            padDragActive = false;
            return;
        }
        hands.DragBy(new Vector2(move, 0f));
    }

    // ---- walking ----------------------------------------------------------------------------------------

    private enum GoalKind { Notebook, Item, Lock, Exit, Room, Flee, Portal, Give, CheckIn }

    private sealed record Goal(GoalKind Kind, Vector3 Target, Object? Thing, string Name)
    {
        public override string ToString() => $"{Kind.ToString().ToLowerInvariant()} {Name} at ({Target.x:0.#}, {Target.z:0.#})";
    }

    private void Walk(UIManager hud)
    {
        Character? body = PlayerController.Player;
        if (!body.IsAlive()) return;
        planner ??= SchoolPlanner.ForLevel(Content.Scenes.SchoolScene.LevelName);
        Vector3 position = SchoolPlanner.Flat(body!.transform.position);
        NoteRooms(position);

        int notebooks = GameplayCore.CollectedNotebookCount;
        if (notebooks != lastNotebooks)
        {
            if (notebooks > lastNotebooks) Progress();
            lastNotebooks = notebooks;
            goal = null;
        }
        // Back in play after a revive: the next loss screen is a new one.
        endSeenTime = -1;

        if (goal is { Kind: GoalKind.Lock, Thing: { } usedLock } && !usedLock.IsAlive()) Mark("unlocked");
        if (Now >= nextPlanTime || (goal?.Thing is not null && !goal.Thing.IsAlive()))
        {
            planner.Refresh();
            Goal? chosen = Mode == BotMode.Play ? FleeGoal(position) : null;
            chosen ??= CheckInGoal(position);
            chosen ??= ChooseGoal(position);
            if (chosen is null)
            {
                // Nothing to go for now (a barrier, a detention): look again in a moment.
                goal = null;
                nextPlanTime = Now + 1;
                ReleaseMovement();
                return;
            }
            if (goal is null || chosen.Kind != goal.Kind || chosen.Thing != goal.Thing || chosen.Name != goal.Name || path is null)
            {
                goal = chosen;
                goalStartTime = Now;
                facingSince = -1;
            }
            else goal = chosen;
            path = planner.FindPath(position, goal.Target, goal.Kind == GoalKind.Lock);
            pathIndex = 0;
            nextPlanTime = Now + (goal.Kind == GoalKind.Flee ? 0.5 : 1.5);
            if (path is null)
            {
                if (goal.Thing is not null) givenUp.Add(goal.Thing);
                goal = null;
                nextPlanTime = Now + 0.5;
                return;
            }
        }

        if (goal is null) return;
        // Coming closer than ever before to this goal moves the run on; going back and forth between goals does not.
        float remaining = PathLength(position);
        string key = goal.Kind + " " + goal.Name;
        if (!closestEver.TryGetValue(key, out float closest) || remaining < closest - 1f)
        {
            closestEver[key] = remaining;
            Progress();
        }
        // A goal that cannot be reached in a minute and a half is left for another.
        if (Now - goalStartTime > 90 && goal.Thing is not null && goal.Kind != GoalKind.Lock)
        {
            givenUp.Add(goal.Thing);
            goal = null;
            return;
        }

        switch (goal.Kind)
        {
            case GoalKind.Item when goal.Thing is ItemObject { Item.Id: ItemIdentity.Key } && FilledSlots() >= 5
                && Flat(goal.Target - position).magnitude < 2f && HeldSlot(ItemIdentity.Key) is null:
                // The row filled up on the way (swept over items, or walked over them): use one up to make room.
                MakeRoom(hud);
                return;
            case GoalKind.Notebook when Flat(goal.Target - position).magnitude < NotebookStandOff + 0.6f && planner.ClearLine(position, goal.Target, 0.1f):
                TakeNotebook(hud, (NoteBook)goal.Thing!, position);
                return;
            case GoalKind.Give when Flat(goal.Target - position).magnitude < GiveDistance:
                GiveItem(hud, (Bully)goal.Thing!, position);
                return;
            case GoalKind.Portal when Flat(goal.Target - position).magnitude < 1.5f || !Portal.IsCanTeleport:
                StepThroughPortal((Portal)goal.Thing!, position);
                return;
            case GoalKind.Lock when Flat(goal.Target - position).magnitude < ArriveDistance:
                UseKey(hud, goal, position);
                return;
            case GoalKind.CheckIn when Flat(goal.Target - position).magnitude < 1f || (InRoom(goal.Name, position) && planner.ClearLine(position, RoomCentre(goal.Name), 0.1f)
                && Flat(RoomCentre(goal.Name) - position).magnitude < CheckInStand + 1f):
                WaitForCheckIn(goal, position);
                return;
            case GoalKind.Room when InRoom(goal.Name, position):
                roomsReached.Add(goal.Name);
                Progress();
                goal = null;
                return;
        }
        facingSince = -1;
        bool hurry = Mode == BotMode.Tour || (Tarvel.Instance.IsAlive() && GameplayCore.WrongCount > 0) || goal.Kind == GoalKind.CheckIn;
        // Running where the principal watches ends in his office; fleeing the chaser is worth it anyway.
        FollowPath(position, running: goal.Kind == GoalKind.Flee || (hurry && !PrincipalWatches(position)));
    }

    private Principal? principal;

    /// <summary>Whether the principal is about and would see the bot from where he stands.</summary>
    private bool PrincipalWatches(Vector3 position)
    {
        if (GameplayCore.WrongCount == 0 || GameplayCore.IsInDetentionTime) return false;
        if (!principal.IsAlive()) principal = Slate.Object.FindFirstObjectByType<Principal>();
        return principal.IsAlive() && principal!.gameObject.activeInHierarchy && principal.CanSee(position);
    }

    private Goal? ChooseGoal(Vector3 position)
    {
        SchoolPlanner plan = planner!;
        if (Task == BotTask.Rooms)
        {
            Goal? room = NextRoom(position);
            if (room is not null) return room;
        }
        else if (GameplayCore.CollectedNotebookCount >= (GameDesign.Instance ?? new GameDesign()).TotalNotebookCount)
        {
            ExitPoint? exit = Object.FindFirstObjectByType<ExitPoint>();
            return exit is null ? null : new Goal(GoalKind.Exit, Flat(exit.transform.position), exit, "exit");
        }

        // A full row with nothing usable and no key: the office portal left open by a detention holds
        // the alarm clock back. A player walks through it, and the clock can be thrown again.
        if (FilledSlots() >= 5 && HeldSlot(ItemIdentity.Key) is null && !AnyUsableWithoutTarget() && OpenPortal() is { } portal)
            return new Goal(GoalKind.Portal, Flat(portal.transform.position + (portal.portalSurface.IsAlive() ? portal.portalSurface!.transform.forward : portal.transform.forward) * 1.2f), portal, portal.gameObject.name);

        // Items lying close to the way are picked up first, as a player would.
        Goal? item = NearItem(position);
        if (item is not null) return item;

        Goal? best = null;
        float bestLength = float.PositiveInfinity;
        NoteBook? lockedAway = null;
        foreach (NoteBook note in Object.FindObjectsByType<NoteBook>())
        {
            if (note.IsDying || givenUp.Contains(note)) continue;
            Vector3 at = Flat(note.transform.position);
            List<Vector3>? walk = plan.FindPath(position, at);
            if (walk is null)
            {
                if (plan.FindPath(position, at, ignoreLocks: true) is not null) lockedAway ??= note;
                continue;
            }
            float length = Length(walk);
            if (length < bestLength)
            {
                bestLength = length;
                best = new Goal(GoalKind.Notebook, at, note, note.gameObject.name);
            }
        }
        if (lockedAway is not null && HeldSlot(ItemIdentity.Key) is null)
        {
            // A notebook lies behind a locked door: the key is fetched while the row still has room for it
            // (gifts and vending machines fill the row without asking).
            if (FilledSlots() >= 5 && !AnyUsableWithoutTarget() && GiveAwayGoal() is { } give) return give;
            if (KeyGoal(position, Flat(lockedAway.transform.position)) is { } keyFirst) return keyFirst;
        }
        if (best is not null) return best;
        if (lockedAway is not null) return KeyGoal(position, Flat(lockedAway.transform.position));
        return null;
    }

    /// <summary>
    /// A full row that leaves no room for the key and holds nothing usable on its own: the bully takes
    /// anything but a bone or the key, so the kind held in the fewest units goes to him.
    /// </summary>
    private Goal? GiveAwayGoal()
    {
        if (!bully.IsAlive()) bully = Object.FindFirstObjectByType<Bully>();
        if (!bully.IsAlive() || !bully!.gameObject.activeInHierarchy || givenUp.Contains(bully)) return null;
        if (FewestHeld(bully.AcceptType) is null) return null;
        return new Goal(GoalKind.Give, Flat(bully.transform.position), bully, "bully");
    }

    private Bully? bully;

    /// <summary>Just outside the blocker he closes the corridor with; his item ray reaches well past it.</summary>
    private const float GiveDistance = Content.Characters.BullyBuilder.ObstacleRadius + 1.3f;

    /// <summary>The row's slot holding the fewest units of a kind <paramref name="accepted"/> takes.</summary>
    private static int? FewestHeld(ItemIdentity accepted)
    {
        UIManager? hud = UIManager.Instance;
        if (!hud.IsAlive()) return null;
        int? chosen = null;
        for (int i = 0; i < hud!.holdingItems.Count && i < 5; i++)
        {
            ItemSlot slot = hud.holdingItems[i];
            if (!slot.IsAlive() || slot.IsEmpty || slot.Item is not { } item || (item.Id & ~accepted) != 0) continue;
            if (chosen is null || slot.Count < hud.holdingItems[chosen.Value].Count) chosen = i;
        }
        return chosen;
    }

    /// <summary>Next to the bully: faces him, picks the item and hands it over with the use key.</summary>
    private void GiveItem(UIManager hud, Bully taker, Vector3 position)
    {
        ReleaseMovement();
        Face(taker.transform.position - position);
        if (facingSince < 0) facingSince = Now;
        if (FilledSlots() < 5 || FewestHeld(taker.AcceptType) is not { } index)
        {
            Progress();
            goal = null;
            nextPlanTime = Now;
            return;
        }
        if (!ReferenceEquals(hud.FocusingItem, hud.holdingItems[index]))
        {
            hands.Tap(KeyCode.Alpha1 + index);
            return;
        }
        bool aimed = ReferenceEquals(hud.itemInteractor, taker) || hud.itemInteractor is InteractorRelay { target: Bully };
        if (aimed && Now - facingSince > 0.3)
        {
            Mark("gave-bully");
            hands.Tap(KeyCode.E);
            facingSince = Now;
            return;
        }
        // Not in the crosshair yet: a step closer.
        if (!aimed && Now - facingSince > 1.5) hands.Input.Press(KeyCode.W);
    }

    /// <summary>Whatever stands between the bot and a place behind a locked door: the key first, then the lock.</summary>
    private Goal? KeyGoal(Vector3 position, Vector3 behind)
    {
        SchoolPlanner plan = planner!;
        if (HeldSlot(ItemIdentity.Key) is null)
        {
            foreach (ItemObject item in GameplayCore.initedItemObject)
            {
                if (!item.IsAlive() || item.Item?.Id != ItemIdentity.Key) continue;
                Vector3 at = Flat(item.transform.position);
                if (plan.FindPath(position, at) is not null) return new Goal(GoalKind.Item, at, item, "key");
            }
            return null;
        }
        // The locked doorway on the way: its lock is the thing on the wall the key is used on.
        List<Vector3>? walk = plan.FindPath(position, behind, ignoreLocks: true);
        if (walk is null) return null;
        foreach (Vector3 p in walk)
        {
            (int i, int j) = plan.Map.WorldToCell(p);
            if (plan.Map.DoorAt(i, j) is not { Kind: DoorKind.Locked } slot || plan.IsPassableNow(slot)) continue;
            Door? door = plan.LiveObject<Door>(slot);
            LockedDoor? keyLock = Object.FindObjectsByType<LockedDoor>().FirstOrDefault(l => ReferenceEquals(l.door, door));
            if (keyLock is null)
            {
                // No lock to use the key on: nothing a player could do here.
                if (lastKeyProblemGeneration != sceneGeneration)
                {
                    lastKeyProblemGeneration = sceneGeneration;
                    Log.Info($"Bot: the locked door {slot.Id} has no key-lock.");
                }
                return null;
            }
            // Stand two metres out from the plate, where the eye's ray meets it.
            Vector3 plate = Flat(LockAim(keyLock));
            Vector3 stand = plate + Flat(keyLock.transform.forward).normalized * 2f;
            return new Goal(GoalKind.Lock, stand, keyLock, slot.Id);
        }
        return null;
    }

    private Goal? NearItem(Vector3 position)
    {
        ItemObject? best = null;
        float bestSqr = ItemDetourDistance * ItemDetourDistance;
        // The row holds five kinds: the last free slot is kept for a key, which opens the way.
        bool roomForAny = FilledSlots() < 4;
        foreach (ItemObject item in GameplayCore.initedItemObject)
        {
            if (!item.IsAlive() || !item.gameObject.activeInHierarchy || givenUp.Contains(item)) continue;
            if (!roomForAny && item.Item?.Id != ItemIdentity.Key) continue;
            float sqr = Flat(item.transform.position - position).sqrMagnitude;
            if (sqr >= bestSqr) continue;
            List<Vector3>? walk = planner!.FindPath(position, Flat(item.transform.position));
            if (walk is null || Length(walk) > ItemDetourWalk) continue;
            bestSqr = sqr;
            best = item;
        }
        if (best is null) return null;
        // An item the run will not take (five kinds already) would keep drawing the bot back.
        if (goal?.Thing == best && Now - goalStartTime > 6) { givenUp.Add(best); return null; }
        return new Goal(GoalKind.Item, Flat(best.transform.position), best, best.Item?.itemName ?? "item");
    }

    private Goal? NextRoom(Vector3 position)
    {
        SchoolPlanner plan = planner!;
        Goal? best = null;
        float bestLength = float.PositiveInfinity;
        bool anyLeft = false;
        Placement? lockedRoom = null;
        foreach (Placement room in plan.Map.Get(PlacementKind.Room))
        {
            if (roomsReached.Contains(room.Id)) continue;
            anyLeft = true;
            var at = new Vector3(room.X, 0f, room.Z);
            List<Vector3>? walk = plan.FindPath(position, at);
            if (walk is null)
            {
                if (plan.FindPath(position, at, ignoreLocks: true) is not null) lockedRoom ??= room;
                continue;
            }
            float length = Length(walk);
            if (length < bestLength)
            {
                bestLength = length;
                best = new Goal(GoalKind.Room, at, null, room.Id);
            }
        }
        if (best is not null) return best;
        if (!anyLeft)
        {
            Finished = true;
            ReleaseAll();
            return null;
        }
        if (lockedRoom is not null && KeyGoal(position, new Vector3(lockedRoom.X, 0f, lockedRoom.Z)) is { } key) return key;
        // Rooms behind a barrier: a notebook opens it.
        return null;
    }

    private bool InRoom(string roomId, Vector3 position)
    {
        Placement? room = planner!.Map.Find(PlacementKind.Room, roomId);
        if (room?.Get("area") is not { } area) return room is not null && Flat(new Vector3(room.X, 0f, room.Z) - position).magnitude < 2f;
        string[] parts = area.Split(',');
        if (parts.Length != 4) return false;
        float[] v = parts.Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return position.x >= v[0] && position.x <= v[2] && position.z >= v[1] && position.z <= v[3];
    }

    private void NoteRooms(Vector3 position)
    {
        foreach (Placement room in planner!.Map.Get(PlacementKind.Room))
            if (!roomsReached.Contains(room.Id) && InRoom(room.Id, position))
            {
                roomsReached.Add(room.Id);
                Mark("room-" + room.Id);
            }
        if (StateStream.Instance.IsAlive() && StateStream.Instance!.CurrentText is { Length: > 0 } hint)
            Mark("hint-" + new string(hint.Where(char.IsLetter).Take(24).ToArray()));
    }

    /// <summary>With the chaser awake and close, the bot runs to the patrol node that puts the most ground between them.</summary>
    private Goal? FleeGoal(Vector3 position)
    {
        Tarvel? chaser = Tarvel.Instance;
        if (GameplayCore.WrongCount < 1) return null;
        // The nearer of the chaser and a hunting Granny is the one to run from.
        Vector3? nearest = chaser.IsAlive() && chaser!.gameObject.activeInHierarchy ? Flat(chaser.transform.position) : null;
        if (HuntingGranny() is { } hunter)
        {
            Vector3 at = Flat(hunter.transform.position);
            if (nearest is null || Flat(at - position).magnitude < Flat(nearest.Value - position).magnitude) nearest = at;
        }
        if (nearest is not { } threat) return null;
        Vector3 away = position - threat;
        if (away.magnitude > FleeDistance) return null;
        GameplayCore? core = GameplayCore.Instance;
        if (!core.IsAlive()) return null;
        Vector3 awayDir = away.sqrMagnitude > 1e-4f ? away.normalized : Vector3.forward;
        PatrolNode? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (PatrolNode node in core!.patrolNodes)
        {
            if (!node.IsAlive()) continue;
            Vector3 at = Flat(node.transform.position);
            Vector3 toNode = at - position;
            float mine = toNode.magnitude;
            if (mine > 25f || mine < 4f) continue;
            // Away from the chaser, not past it: a node behind the chaser scores low however far it is.
            float heading = Vector3.Dot(toNode / mine, awayDir);
            float score = Flat(at - threat).magnitude + heading * 8f - mine * 0.3f + (float)random.NextDouble() * 2f;
            if (score > bestScore)
            {
                bestScore = score;
                best = node;
            }
        }
        return best is null ? null : new Goal(GoalKind.Flee, Flat(best.transform.position), best, best.gameObject.name);
    }

    // ---- Granny's check-ins ----------------------------------------------------------------------------

    /// <summary>How far from the room's middle the bot waits: in plain view of her meeting point, out of her way.</summary>
    private const float CheckInStand = 3f;
    private const string CheckInPrefix = "Go to ", CheckInSuffix = " to check-in", CheckedInWord = "successfully";

    private bool clockWasUp;
    private bool heldDuringCheckIn;
    private string lastClockText = "";
    private string checkInRoom = "HeadmasterRoom";
    private Vector3? checkInSpot;
    private Granny? granny;

    /// <summary>Whether the HUD's check-in clock is up, as a player sees it.</summary>
    private static Label? CheckInClock(UIManager hud)
    {
        Transform? clock = hud.transform.Find(HallPass.Content.Hud.HudBuilder.GrannyClockName);
        if (clock is null || !clock.gameObject.activeInHierarchy) return null;
        // Up with a number on it: at a level's start it is briefly there, blank, until it hides itself.
        Label? seconds = clock.gameObject.GetComponentInChildren<Label>();
        return seconds is not null && seconds.text.Length > 0 ? seconds : null;
    }

    /// <summary>Reads the clock and the state line: where to check in, and how each check-in ended.</summary>
    private void WatchCheckIn(UIManager hud)
    {
        string line = StateStream.Instance.IsAlive() ? StateStream.Instance!.CurrentText : "";
        if (line.StartsWith(CheckInPrefix, StringComparison.Ordinal) && line.EndsWith(CheckInSuffix, StringComparison.Ordinal)
            && RoomNamed(line[CheckInPrefix.Length..^CheckInSuffix.Length]) is { } room)
            checkInRoom = room;
        Label? clock = CheckInClock(hud);
        bool up = clock is not null;
        if (up && !clockWasUp)
        {
            CheckInsAsked++;
            checkInSpot = null;
            Mark("check-in");
            // Whatever the bot was after, the check-in comes first.
            nextPlanTime = 0;
        }
        if (!up && clockWasUp)
        {
            // Hidden before it had shown its last second, or with the success on the state line: checked in.
            if (lastClockText != "1" || line.Contains(CheckedInWord, StringComparison.Ordinal))
            {
                CheckInsPassed++;
                Mark("checked-in");
            }
            else
            {
                // Held in detention, by the cleaner, a hug or the rope while her clock ran: a player could not
                // have gone either. Counted apart from the misses of the bot's own making.
                bool held = heldDuringCheckIn;
                if (held) CheckInsHeldUp++;
                else CheckInsMissed++;
                MissedCheckIns.Add((held ? "held: " : "") + (goal?.ToString() ?? "no goal") + StuckContext() + $", time {Now - runStartTime:0} s");
                Mark("check-in-missed");
            }
            if (goal?.Kind == GoalKind.CheckIn) goal = null;
            nextPlanTime = 0;
        }
        if (up && !clockWasUp) heldDuringCheckIn = false;
        if (up && (GameplayCore.IsInDetentionTime || GameplayCore.PlaytimeTimes > 0
            || (PlayerController.Instance.IsAlive() && PlayerController.Instance!.IsLocking)))
            heldDuringCheckIn = true;
        if (up) lastClockText = clock!.text;
        clockWasUp = up;
    }

    /// <summary>The map room a hint names ("Headmaster's Room" is the room HeadmasterRoom).</summary>
    private string? RoomNamed(string shown)
    {
        string wanted = Letters(shown.Replace("'s ", " ", StringComparison.Ordinal));
        planner ??= SchoolPlanner.ForLevel(Content.Scenes.SchoolScene.LevelName);
        foreach (Placement room in planner.Map.Get(PlacementKind.Room))
            if (Letters(room.Id) == wanted) return room.Id;
        return null;
    }

    private static string Letters(string text) => new(text.Where(char.IsLetter).Select(char.ToLowerInvariant).ToArray());

    private Vector3 RoomCentre(string roomId)
    {
        Placement? room = planner!.Map.Find(PlacementKind.Room, roomId);
        return room is null ? Vector3.zero : new Vector3(room.X, 0f, room.Z);
    }

    /// <summary>With the clock up: to the room, to a spot a few steps from its middle on the side the bot comes from.</summary>
    private Goal? CheckInGoal(Vector3 position)
    {
        if (!clockWasUp || planner!.Map.Find(PlacementKind.Room, checkInRoom) is null) return null;
        Vector3 centre = RoomCentre(checkInRoom);
        if (checkInSpot is null)
        {
            Vector3 from = Flat(position - centre);
            Vector3 spot = from.sqrMagnitude > 1e-4f ? centre + from.normalized * CheckInStand : centre + Vector3.back * CheckInStand;
            checkInSpot = planner.IsOpen(spot) && planner.ClearLine(spot, centre, BodyRadius) ? spot : centre;
        }
        return new Goal(GoalKind.CheckIn, checkInSpot.Value, null, checkInRoom);
    }

    /// <summary>In the room in view of her meeting point: stands still, facing it, until she has seen the bot.</summary>
    private void WaitForCheckIn(Goal checkIn, Vector3 position)
    {
        ReleaseMovement();
        Face(RoomCentre(checkIn.Name) - position);
        Mark("checking-in");
        Progress();
    }

    /// <summary>Granny when she hunts the player (a missed check-in), as a player sees and hears it.</summary>
    private Granny? HuntingGranny()
    {
        if (!granny.IsAlive()) granny = Object.FindFirstObjectByType<Granny>();
        return granny.IsAlive() && granny!.gameObject.activeInHierarchy && granny.isChasingPlayer ? granny : null;
    }

    private void TakeNotebook(UIManager hud, NoteBook note, Vector3 position)
    {
        ReleaseMovement();
        Vector3 eye = Flat(EyeTransform()?.position ?? position);
        Face(note.transform.position - eye);
        if (facingSince < 0) facingSince = Now;
        if (ReferenceEquals(hud.interactingObject, note))
        {
            hands.Tap(KeyCode.E);
            return;
        }
        // Not in the crosshair after a while: step closer, straight at it.
        if (Now - facingSince > 1.5)
        {
            hands.Input.Press(KeyCode.W);
            if (Now - facingSince > 1.9) facingSince = Now;
        }
    }

    private const float DodgeDegrees = 80f;
    private const double DodgeSeconds = 3;
    private const double DodgeSettleSeconds = 0.8;
    private double dodgeUntil = -1;

    private void UseKey(UIManager hud, Goal lockGoal, Vector3 position)
    {
        ReleaseMovement();
        SchoolPlanner plan = planner!;
        DoorSlot? slot = plan.Map.Doors.FirstOrDefault(d => d.Id == lockGoal.Name);
        if (slot is null) return;
        if (plan.IsPassableNow(slot))
        {
            Mark("unlocked");
            Progress();
            goal = null;
            return;
        }
        if (lockGoal.Thing is not LockedDoor keyLock || !keyLock.IsAlive())
        {
            goal = null;
            return;
        }
        if (Now < dodgeUntil)
        {
            // Looking aside: the nerd drifts after the view, slower the longer he has been near.
            Face(Quaternion.Euler(0f, DodgeDegrees, 0f) * (LockAim(keyLock) - position));
            facingSince = Now - 0.3;
            return;
        }
        Face(LockAim(keyLock) - position);
        if (facingSince < 0) facingSince = Now;
        if (hud.itemInteractor is InteractorRelay { target: Nerd })
        {
            // The nerd stands in the crosshair: look away a while, then snap back to the lock before he
            // follows. Just after a look back the crosshair may still show him: give the view a moment.
            if (Now > dodgeUntil + DodgeSettleSeconds) dodgeUntil = Now + DodgeSeconds;
            return;
        }
        int? keySlot = HeldSlot(ItemIdentity.Key);
        if (keySlot is not { } index)
        {
            goal = null;
            return;
        }
        if (!ReferenceEquals(hud.FocusingItem, hud.holdingItems[index]))
        {
            hands.Tap(KeyCode.Alpha1 + index);
            return;
        }
        if (hud.itemInteractor is not null) Mark("key-aimed");
        if (hud.itemInteractor is not null && Now - facingSince > 0.3)
        {
            Mark("key");
            hands.Tap(KeyCode.E);
            facingSince = Now;
            return;
        }
        if (Now - facingSince > 5 && lastKeyProblemGeneration != sceneGeneration)
        {
            lastKeyProblemGeneration = sceneGeneration;
            Log.Info($"Bot: the key-lock of {slot.Id} is not in the crosshair.");
        }
    }

    private double nextRoomTap;

    /// <summary>Uses up the usable item with the fewest units left: one tap to pick it, one to use it.</summary>
    private void MakeRoom(UIManager hud)
    {
        ReleaseMovement();
        if (Now < nextRoomTap) return;
        nextRoomTap = Now + 0.3;
        int chosen = -1;
        for (int i = 0; i < hud.holdingItems.Count && i < 5; i++)
        {
            ItemSlot slot = hud.holdingItems[i];
            // Only what the use button takes with nothing aimed at (food, the alarm clock, the speaker).
            if (!slot.IsAlive() || slot.IsEmpty || slot.Item is not { } item || !item.CanInteractBy(null)) continue;
            if (chosen < 0 || slot.Count < hud.holdingItems[chosen].Count) chosen = i;
        }
        if (chosen < 0) return;
        if (!ReferenceEquals(hud.FocusingItem, hud.holdingItems[chosen])) hands.Tap(KeyCode.Alpha1 + chosen);
        else
        {
            Mark("made-room");
            hands.Tap(KeyCode.E);
        }
    }

    private static bool AnyUsableWithoutTarget()
    {
        UIManager? hud = UIManager.Instance;
        if (!hud.IsAlive()) return false;
        foreach (ItemSlot slot in hud!.holdingItems)
            if (slot.IsAlive() && !slot.IsEmpty && slot.Item is { } item && item.CanInteractBy(null)) return true;
        return false;
    }

    private static Portal? OpenPortal()
    {
        if (!Portal.IsCanTeleport) return null;
        foreach (Portal portal in Object.FindObjectsByType<Portal>())
            if (portal.gameObject.activeInHierarchy && portal.IsConnected) return portal;
        return null;
    }

    /// <summary>In front of the open portal: faces it and walks in; the teleport closes it.</summary>
    private void StepThroughPortal(Portal portal, Vector3 position)
    {
        ReleaseMovement();
        if (!Portal.IsCanTeleport || !portal.gameObject.activeInHierarchy)
        {
            Progress();
            goal = null;
            nextPlanTime = Now;
            return;
        }
        Vector3 eye = Flat(EyeTransform()?.position ?? position);
        if (Math.Abs(Face(portal.transform.position - eye)) < 20f) hands.Input.Press(KeyCode.W);
    }

    private static int FilledSlots()
    {
        UIManager? hud = UIManager.Instance;
        return hud.IsAlive() ? hud!.holdingItems.Count(slot => slot.IsAlive() && !slot.IsEmpty) : 0;
    }

    /// <summary>Where a key-lock is aimed at: its plate when it has one.</summary>
    private static Vector3 LockAim(LockedDoor keyLock) => (keyLock.transform.Find("Plate") ?? keyLock.transform).position;

    /// <summary>The item row's slot (0-based) that holds <paramref name="id"/>, as the player sees the row.</summary>
    private static int? HeldSlot(ItemIdentity id)
    {
        UIManager? hud = UIManager.Instance;
        if (!hud.IsAlive()) return null;
        for (int i = 0; i < hud!.holdingItems.Count && i < 5; i++)
            if (hud.holdingItems[i].IsAlive() && hud.holdingItems[i].Item?.Id == id && hud.holdingItems[i].Count > 0) return i;
        return null;
    }

    private void FollowPath(Vector3 position, bool running)
    {
        ScriptedInput input = hands.Input;
        if (path is null || path.Count == 0) return;
        while (pathIndex < path.Count - 1 && Flat(path[pathIndex] - position).magnitude < ArriveDistance) pathIndex++;
        if (pathIndex == path.Count - 1 && Flat(path[^1] - position).magnitude < 0.35f)
        {
            // Arrived: items and exits take the body's position; anything else is chosen again shortly.
            ReleaseMovement();
            nextPlanTime = Math.Min(nextPlanTime, Now + 0.3);
            return;
        }
        Vector3 aim = path[pathIndex];
        for (int k = Math.Min(path.Count - 1, pathIndex + 8); k > pathIndex; k--)
            if (planner!.ClearLine(position, path[k], BodyRadius)) { aim = path[k]; break; }

        if (Now < recoverUntil) return;
        if (Now - lastCheckTime > 1.2)
        {
            bool blocked = walking && Flat(position - lastCheckPosition).magnitude < 0.4f;
            lastCheckPosition = position;
            lastCheckTime = Now;
            if (blocked)
            {
                // Held up (a closed door's pause, a corner, a character): step back and aside, then plan again.
                input.Release(KeyCode.W);
                input.Press(KeyCode.S);
                input.Press(random.Next(2) == 0 ? KeyCode.A : KeyCode.D);
                recoverUntil = Now + 0.35 + random.NextDouble() * 0.3;
                nextPlanTime = recoverUntil;
                return;
            }
        }
        input.Release(KeyCode.S);
        input.Release(KeyCode.A);
        input.Release(KeyCode.D);

        float error = Face(aim - position);
        if (Math.Abs(error) < 35f)
        {
            input.Press(KeyCode.W);
            walking = true;
        }
        else
        {
            input.Release(KeyCode.W);
            walking = false;
        }
        if (running) input.Press(KeyCode.LeftShift);
        else input.Release(KeyCode.LeftShift);
    }

    // W is held to follow the path (not a step back or a turn on the spot).
    private bool walking;

    private void ReleaseMovement()
    {
        ScriptedInput input = hands.Input;
        input.Release(KeyCode.W);
        input.Release(KeyCode.S);
        input.Release(KeyCode.A);
        input.Release(KeyCode.D);
        input.Release(KeyCode.LeftShift);
        walking = false;
    }

    /// <summary>Turns the view toward <paramref name="direction"/> with the mouse; returns how far off the view still is (degrees).</summary>
    private float Face(Vector3 direction)
    {
        direction = Flat(direction);
        if (direction.sqrMagnitude < 1e-6f) return 0f;
        float wanted = MathF.Atan2(direction.x, direction.z) * (180f / MathF.PI);
        CameraController? rig = CameraController.Instance;
        Transform? view = EyeTransform();
        float heading = rig.IsAlive() ? rig!.realRotate.y : view?.eulerAngles.y ?? 0f;
        float turn = Mathf.DeltaAngle(heading, wanted);
        float sensitivity = UserConfig.CameraSensitive > 1e-4f ? UserConfig.CameraSensitive : 0.2f;
        // A look-at of the game holds the view: the mouse waits for it.
        if (rig.IsAlive() && rig!.rotateTween is not null) hands.Look(0f);
        else hands.Look(Math.Clamp(turn, -40f, 40f) / sensitivity);
        float actual = view?.eulerAngles.y ?? heading;
        return Mathf.DeltaAngle(actual, wanted);
    }

    private static Transform? EyeTransform()
    {
        PlayerController? c = PlayerController.Instance;
        if (c.IsAlive() && c!.lookTarget is not null) return c.lookTarget;
        return Camera.main?.transform;
    }

    private float PathLength(Vector3 position)
    {
        if (path is null || path.Count == 0) return 0f;
        int from = Math.Min(pathIndex, path.Count - 1);
        float length = Flat(path[from] - position).magnitude;
        for (int i = from; i < path.Count - 1; i++) length += Flat(path[i + 1] - path[i]).magnitude;
        return length;
    }

    private static float Length(List<Vector3> walk)
    {
        float length = 0f;
        for (int i = 0; i < walk.Count - 1; i++) length += Flat(walk[i + 1] - walk[i]).magnitude;
        return length;
    }

    private static Vector3 Flat(Vector3 v) => SchoolPlanner.Flat(v);
}
