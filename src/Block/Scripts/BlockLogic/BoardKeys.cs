using Glimtide.Art;
using Glimtide.Engine.Input;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// Plays a level from the keyboard or a gamepad: 1, 2 and 3 pick a tray piece and H the held one
/// (the shoulder buttons step through them); the arrows, the D-pad or the stick move it over the
/// board with the drag's preview; Enter, Space or A places it; R or Y re-deals. Escape or B puts
/// a carried piece back (through the scene's back key). Keys wait while a screen is open over the
/// board or the pointer is down. While a piece is carried the keys are the piece's, not the focus's.
/// </summary>
public sealed class BoardKeys : Component
{
    private static readonly Key[] TrayKeys = [Key.D1, Key.D2, Key.D3];

    public GameUI_System? hub;

    /// <summary>A classic board has no level hub: its screens sit under this object.</summary>
    public SceneObject? screens;

    protected override void Update()
    {
        bool covered = BlockAdMgr.HoldsKeys(Host);
        if (!covered) Steer();
        // Read by the event system in the next frame, before this update runs again; an
        // advertisement's buttons take the keys even while a piece is carried.
        Host.Events.KeyNavigation = covered || !GamePlay.Instance.IsCarriedByKeys;
    }

    protected override void OnDisable() => Host.Events.KeyNavigation = true;

    private void Steer()
    {
        var root = hub?.Owner ?? screens;
        if ((root != null && BackKeyListener.TopScreen(root) != null) || Host.Events.IsPointerDown) return;
        var keys = Host.Keyboard;
        var pad = Host.Gamepad;
        var play = GamePlay.Instance;
        var spawner = BlockShapeSpawner.Instance;

        for (int i = 0; i < TrayKeys.Length && i < spawner.ShapeContainers.Length; i++)
            if (keys.GetKeyDown(TrayKeys[i])) PickFrom(play, spawner.ShapeContainers[i]);
        // H parks a carried tray piece in the empty holding slot, and otherwise takes up the parked one.
        if (keys.GetKeyDown(Key.H) && !ParkByKeys(play, spawner)) PickFrom(play, spawner.tempContainer);
        if (pad.GetButtonDown(GamepadButton.RightShoulder)) PickNext(play, spawner, 1);
        // The left shoulder parks as H does; with nothing to park it steps back through the pieces.
        if (pad.GetButtonDown(GamepadButton.LeftShoulder) && !ParkByKeys(play, spawner)) PickNext(play, spawner, -1);
        if (keys.GetKeyDown(Key.R) || pad.GetButtonDown(GamepadButton.Y)) play.mode.Redeal();
        if (keys.GetKeyDown(Key.U) || (keys.GetKeyDown(Key.Z) && keys.IsControlDown) || pad.GetButtonDown(GamepadButton.Back)) play.mode.Undo();

        if (!play.IsCarriedByKeys) return;
        // Every tap counts, even two in one slow frame.
        int Steps(Key key, GamepadButton button) => Math.Max(keys.PressCount(key), pad.GetButtonDown(button) ? 1 : 0);
        int down = Steps(Key.Down, GamepadButton.DpadDown) - Steps(Key.Up, GamepadButton.DpadUp);
        int right = Steps(Key.Right, GamepadButton.DpadRight) - Steps(Key.Left, GamepadButton.DpadLeft);
        if (down != 0 || right != 0) play.MoveKeyCursor(down, right);
        if ((keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.Space) || pad.GetButtonDown(GamepadButton.A)) && !play.PlaceByKeys())
            SoundMgr.Instance.PlaySound(ClipNames.Error, false);
    }

    private static bool ParkByKeys(GamePlay play, BlockShapeSpawner spawner)
    {
        if (!play.IsCarriedByKeys || spawner.tempContainer.ChildCount > 0 || play.currentShape!.Owner.Parent == spawner.tempContainer) return false;
        if (!play.Park()) SoundMgr.Instance.PlaySound(ClipNames.Error, false);
        return true;
    }

    private static void PickFrom(GamePlay play, SceneObject slot)
    {
        if (PieceIn(slot) is not { } shape) return;
        // The same key again puts the piece back.
        if (play.IsCarriedByKeys && play.currentShape == shape) play.PutBack();
        else Carry(play, shape);
    }

    private static void Carry(GamePlay play, ShapeInfo shape)
    {
        if (play.PickUp(shape)) play.Host.Log.Info("carried by keys: " + shape.Owner.Parent?.Name);
    }

    /// <summary>The next piece along the tray and then the holding slot, round again, from the one carried.</summary>
    private static void PickNext(GamePlay play, BlockShapeSpawner spawner, int step)
    {
        int count = spawner.ShapeContainers.Length + 1;
        SceneObject Slot(int i) => i < spawner.ShapeContainers.Length ? spawner.ShapeContainers[i] : spawner.tempContainer;
        int from = -1;
        if (play.IsCarriedByKeys)
            for (int i = 0; i < count; i++)
                if (PieceIn(Slot(i)) == play.currentShape) from = i;
        if (from < 0 && step < 0) from = count;
        for (int n = 1; n <= count; n++)
        {
            int i = ((from + step * n) % count + count) % count;
            if (PieceIn(Slot(i)) is { } shape && shape != play.currentShape)
            {
                Carry(play, shape);
                return;
            }
        }
    }

    private static ShapeInfo? PieceIn(SceneObject slot) =>
        slot.ChildCount == 0 ? null : slot.GetChild(0).GetComponent<ShapeInfo>();
}
