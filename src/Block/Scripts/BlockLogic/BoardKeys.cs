using Glimtide.Engine;
using Glimtide.Engine.Input;

namespace Glimtide;

/// <summary>
/// Plays a level from the keyboard: 1, 2 and 3 pick a tray piece and H the held one; the arrows
/// move it over the board with the drag's preview; Enter or Space places it; R re-deals. Escape
/// puts a carried piece back (through the scene's back key). Keys wait while a screen is open
/// over the board or the pointer is down.
/// </summary>
public sealed class BoardKeys : Component
{
    private static readonly Key[] TrayKeys = [Key.D1, Key.D2, Key.D3];

    public GameUI_System hub = null!;

    protected override void Update()
    {
        if (BackKeyListener.TopScreen(hub.Owner) != null || Host.Events.IsPointerDown) return;
        var keys = Host.Keyboard;
        var play = GamePlay.Instance;
        var spawner = BlockShapeSpawner.Instance;

        for (int i = 0; i < TrayKeys.Length && i < spawner.ShapeContainers.Length; i++)
            if (keys.GetKeyDown(TrayKeys[i])) PickFrom(play, spawner.ShapeContainers[i]);
        if (keys.GetKeyDown(Key.H)) PickFrom(play, spawner.tempContainer);
        if (keys.GetKeyDown(Key.R)) hub.RandomClick();

        if (!play.IsCarriedByKeys) return;
        if (keys.GetKeyDown(Key.Up)) play.MoveKeyCursor(-1, 0);
        if (keys.GetKeyDown(Key.Down)) play.MoveKeyCursor(1, 0);
        if (keys.GetKeyDown(Key.Left)) play.MoveKeyCursor(0, -1);
        if (keys.GetKeyDown(Key.Right)) play.MoveKeyCursor(0, 1);
        if ((keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.Space)) && !play.PlaceByKeys())
            SoundMgr.Instance.PlaySound("Error", false);
    }

    private static void PickFrom(GamePlay play, SceneObject slot)
    {
        if (slot.ChildCount == 0 || slot.GetChild(0).GetComponent<ShapeInfo>() is not { } shape) return;
        // The same key again puts the piece back.
        if (play.IsCarriedByKeys && play.currentShape == shape) play.PutBack();
        else play.PickUp(shape);
    }
}
