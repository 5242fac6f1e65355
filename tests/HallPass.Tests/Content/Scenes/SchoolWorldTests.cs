using HallPass.Content;
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Object = Slate.Object;
using HallPass.Tests.Content.Levels;

namespace HallPass.Tests.Content.Scenes;

/// <summary>
/// The world objects of the real school as the player meets them: walking into doors, using the key,
/// stepping through the portal and opening notebooks, through the player's own keys and mouse.
/// </summary>
public sealed class SchoolWorldTests : IDisposable
{
    private readonly GameTest game = new();
    private readonly LevelGeometryPlan plan = LevelGeometryPlan.Build(LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map")));

    public SchoolWorldTests()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
    }

    public void Dispose() => game.Dispose();

    private static Character Body => PlayerController.Player!;
    private static StateStream State => StateStream.Instance!;

    /// <summary>Puts the player at (x, z) looking along <paramref name="yaw"/>, as after a walk there.</summary>
    private void StandAt(float x, float z, float yaw)
    {
        Body.rb!.position = new Vector3(x, Character.StandingHeight, z);
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(2);
    }

    private void Tap(KeyCode key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Step();
    }

    private static string Texts() => string.Join(" | ", State.stateStack.Select(e => e.Value));

    [Fact]
    public void The_storage_door_asks_for_the_key_and_the_library_key_opens_it_on_its_lock()
    {
        Door storage = Object.FindObjectsByType<Door>().Single(d => d.isLocked);
        LockedDoor keyLock = Object.FindFirstObjectByType<LockedDoor>()!;
        Assert.Same(storage, keyLock.door);

        // The key lies in the library: walking onto it picks it up.
        ItemObject key = GameplayCore.initedItemObject.Single(i => i.Item!.Id == ItemIdentity.Key);
        Vector3 at = key.transform.position;
        StandAt(at.x, at.z, 0f);
        Assert.True(game.Host.StepUntil(() => GameplayCore.ShortTermItemList.ContainsKey(ItemIdentity.Key), 30), "the key was not picked up");

        // Walking east into the storage door: the door's hint and the lock's hint, on the HUD's state line.
        StandAt(81f, 9f, 90f);
        game.Host.Input.Press(KeyCode.W);
        Assert.True(game.Host.StepUntil(() => State.CurrentText == Door.LockedHint, 180), "no locked-door hint; the line shows: " + Texts());
        Assert.Equal(Door.LockedHint, State.stateText!.text);
        Assert.Contains(State.stateStack, e => ReferenceEquals(e.Key, keyLock) && e.Value == LockedDoor.DefaultText);
        Assert.False(storage.IsOpening);
        // Back from the door (its trigger pushes while the player stands in it) but still before the lock.
        game.Host.Input.Release(KeyCode.W);
        StandAt(82.5f, keyLock.transform.position.z, 90f);
        game.Host.Step((int)(Door.LockedHintDuration * 60) + 10);
        Assert.Equal(LockedDoor.DefaultText, State.stateText.text);

        // Facing the lock plate beside the door with the key chosen, E uses it.
        StandAt(83f, keyLock.transform.position.z, 90f);
        Tap(KeyCode.Alpha1);
        Assert.Equal(ItemIdentity.Key, UIManager.Instance!.FocusingItem?.Item?.Id);
        var heard = new SignalLog().Watch(SignalHub.OnDoorOpenByPlayer, "door");
        Tap(KeyCode.E);

        Assert.False(storage.isLocked);
        Assert.True(storage.IsOpening, "the key must open the door at once");
        Assert.Equal(1, heard.Count("door"));
        Assert.False(GameplayCore.ShortTermItemList.ContainsKey(ItemIdentity.Key), "the key is spent");
        game.Host.Step();
        Assert.False(keyLock.IsAlive(), "the lock goes once it has taken the key");
        Assert.Empty(State.stateStack);
        Assert.Equal("", State.stateText.text);

        // The storage room is open to walk into.
        StandAt(82f, 9f, 90f);
        game.Host.Input.Press(KeyCode.W);
        Assert.True(game.Host.StepUntil(() => Body.transform.position.x > 88f, 300), $"the player did not get into the storage room: {Body.transform.position}");
    }

    [Fact]
    public void After_a_turning_portal_the_next_mouse_move_turns_on_from_the_new_heading()
    {
        Portal entry = Object.FindObjectsByType<Portal>(includeInactive: true).Single(p => p is not BlindPortal);
        BlindPortal far = Object.FindFirstObjectByType<BlindPortal>()!;
        // The school's pair keeps the heading; with its far end turned a quarter the walk through turns the view.
        far.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        far.transform.position += new Vector3(-1f, 0f, 0f);

        GameplayCore.Instance!.StarDetensionTime();
        GameplayCore.LeftDetentionTime = 0;
        Assert.True(entry.gameObject.activeSelf);

        // Into the portal from the office, walking west.
        Vector3 portal = entry.transform.position;
        StandAt(portal.x + 3f, portal.z, 270f);
        game.Host.Input.Press(KeyCode.W);
        Assert.True(game.Host.StepUntil(() => Body.transform.position.x > 90f, 240), $"the portal did not take the player: {Body.transform.position}");
        game.Host.Input.Release(KeyCode.W);
        game.Host.Step(2);
        Transform eye = Camera.main!.transform;
        Assert.InRange(Mathf.DeltaAngle(180f, eye.eulerAngles.y), -0.5f, 0.5f);

        game.Host.Input.CursorCaptured = true;
        game.Host.Input.MoveMouse(new Vector2(100f, 0f)); // 100 px at the default sensitivity 0.2
        game.Host.Step(20);
        Assert.InRange(Mathf.DeltaAngle(200f, eye.eulerAngles.y), -0.5f, 0.5f);
    }

    [Fact]
    public void Through_the_office_portal_after_a_detention_the_player_walks_on_into_the_second_floor_wing()
    {
        Portal entry = Object.FindObjectsByType<Portal>(includeInactive: true).Single(p => p is not BlindPortal);
        GameplayCore.Instance!.StarDetensionTime();
        GameplayCore.LeftDetentionTime = 0;

        Vector3 portal = entry.transform.position;
        StandAt(portal.x + 3f, portal.z, 270f);
        game.Host.Input.Press(KeyCode.W);
        Assert.True(game.Host.StepUntil(() => Body.transform.position.x > 90f, 240), $"the portal did not take the player: {Body.transform.position}");
        float arrival = Body.transform.position.x;
        // Out of the far portal and on across the room, not into a wall or a row of lockers.
        game.Host.Step(60);
        game.Host.Input.Release(KeyCode.W);
        Assert.True(arrival - Body.transform.position.x > 3f, $"the player stuck at the far portal: arrived at x {arrival}, now {Body.transform.position}");
    }

    /// <summary>A spot 1.3 from the notebook with clear floor, looking at it.</summary>
    private void FaceNotebook(NoteBook note)
    {
        Vector3 n = note.transform.position;
        foreach (float yaw in new[] { 0f, 90f, 180f, 270f, 45f, 135f, 225f, 315f })
        {
            Vector3 stand = n - Quaternion.Euler(0f, yaw, 0f) * Vector3.forward * 1.3f;
            if (plan.ClearanceAt(stand.x, stand.z) < 0.8f) continue;
            StandAt(stand.x, stand.z, yaw);
            game.Host.Step(10);
            return;
        }
        throw new InvalidOperationException($"no clear floor next to {note.gameObject.name}");
    }

    [Fact]
    public void A_second_notebook_is_refused_while_the_pad_plays_and_both_can_be_taken_in_turn()
    {
        YouCanThinkPad pad = YouCanThinkPad.Instance!;
        NoteBook[] notes = Object.FindObjectsByType<NoteBook>();
        NoteBook first = notes.Single(n => n.gameObject.name == "Notebook Lobby");
        NoteBook second = notes.First(n => n != first);
        Preferences.SetInt(YouCanThinkPad.ExpulsionKey, 2);

        FaceNotebook(first);
        Tap(KeyCode.E);
        Assert.True(pad.IsOpen);
        Assert.Same(first, pad.interactingNote);

        FaceNotebook(second);
        Tap(KeyCode.E);
        Assert.Same(first, pad.interactingNote);
        Assert.True(second.canbeInteract, "a refused notebook must stay ready for later");

        // A plunger skips the pad: the first is collected, and the second opens now.
        pad.plungerButton!.onClick.Invoke();
        Assert.False(pad.IsOpen);
        Assert.Equal(1, GameplayCore.CollectedNotebookCount);
        game.Host.Step(10);
        Tap(KeyCode.E);
        Assert.Same(second, pad.interactingNote);
        pad.plungerButton.onClick.Invoke();
        Assert.Equal(2, GameplayCore.CollectedNotebookCount);
    }
}
