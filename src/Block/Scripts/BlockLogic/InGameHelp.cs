using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The help overlay on the board: from the second game scene on it shows until the player's
/// first press on a piece, and once dismissed it never comes back.
/// </summary>
public sealed class InGameHelp : Component
{
    /// <summary>The first game scene has been opened.</summary>
    public const string FirstSceneKey = "isHelpShown_ADVANCE";

    /// <summary>The player has dismissed the overlay.</summary>
    public const string DismissedKey = "isBasicHelpShown";

    public const string OverlayName = "Help-Classic";

    public SceneObject? helpObject;

    public void StartHelp() => Host.Prefs.SetInt(FirstSceneKey, 1);

    public void ShowBasicHelp()
    {
        if (helpObject == null) return;
        helpObject.SetParent(Owner, keepWorldPosition: false);
        helpObject.SetAsLastSibling(); // drawn over the board and the tray
        helpObject.LocalScale = Vector2.One;
        helpObject.SizeDelta = Vector2.Zero;
        helpObject.AnchoredPosition = Vector2.Zero;
        Play.isHelpOnScreen = true;
        helpObject.SetActive(true);
    }

    public void StopHelp()
    {
        // Only the real overlay counts as seen; anything else stays for the next game scene.
        if (helpObject != null && helpObject.Name.Contains(OverlayName, StringComparison.Ordinal))
        {
            helpObject.Destroy();
            Host.Prefs.SetInt(DismissedKey, 1);
        }
        Play.isHelpOnScreen = false;
        Destroy();
    }

    private GamePlay Play => GetComponent<GamePlay>() ?? GamePlay.Instance;
}

/// <summary>
/// The overlay's hand: it fades in on the tray's middle piece, presses, drags a ghost of a piece
/// up onto the board, lets go and fades out, on one tween of its phase. After a few passes it
/// rests on the piece, still, until the player moves the pointer or presses a key: a hint that
/// moved forever would redraw the window sixty times a second while nobody looks.
/// </summary>
public sealed class HelpDragHint : Component
{
    public const float CycleSeconds = 2.4f;
    public const int PassesPerWake = 3;
    /// <summary>Where in a pass the hand rests: shown, pressing the piece.</summary>
    public const float RestSeconds = 0.4f;
    private const float Lifted = 0.4f;

    public SceneObject hand = null!;
    public Image handImage = null!;
    /// <summary>The piece the hand carries; it floats a cell above the fingertip, as a dragged piece does.</summary>
    public SceneObject ghost = null!;
    public Image[] ghostCells = [];
    public Vector2 from;
    public Vector2 to;

    private float phase;
    private Tween? loop;
    private Vector2 pointerAtRest;

    /// <summary>The hand is still, waiting for the player to stir.</summary>
    public bool IsResting => loop == null && IsActiveAndEnabled;

    protected override void OnEnable() => Wake();

    protected override void OnDisable()
    {
        loop?.Kill();
        loop = null;
    }

    private void Wake()
    {
        phase = 0;
        Apply(0);
        loop = Host.Tweens.To(() => phase, SetPhase, 1f, CycleSeconds, Owner).Ease(Ease.Linear).Loops(PassesPerWake)
            .OnComplete(Rest);
    }

    private void Rest()
    {
        loop = null;
        Apply(RestSeconds);
        pointerAtRest = Host.Events.PointerScreenPosition;
    }

    protected override void Update()
    {
        if (loop != null) return;
        if (Host.Keyboard.AnyKeyDown || Host.Gamepad.AnyButtonDown || Host.Events.PointerScreenPosition != pointerAtRest) Wake();
    }

    private void SetPhase(float value)
    {
        phase = value;
        Apply(value * CycleSeconds);
    }

    // The beats of one pass, in seconds: appear, press, drag, release, fade, rest.
    private void Apply(float t)
    {
        float handAlpha = Span(t, 0f, 0.25f) * (1 - Span(t, 1.75f, 2.05f));
        float press = Span(t, 0.25f, 0.4f) * (1 - Span(t, 1.45f, 1.6f));
        float travel = Easing.Evaluate(Ease.InOutQuad, Span(t, 0.4f, 1.45f));

        // The ghost shows once it leaves the slot, so it never sits over the real piece there.
        float ghostAlpha = Span(travel, 0f, 0.2f) * (1 - Span(t, 1.5f, 1.8f));

        var finger = Vector2.Lerp(from, to, travel);
        hand.AnchoredPosition = finger;
        hand.SetScale(1 - 0.12f * press);
        handImage.Alpha = handAlpha;

        ghost.AnchoredPosition = finger + GamePlay.DragLift * Canvas.LayoutUnitsPerWorldUnit * travel;
        ghost.SetScale(Lifted + (1 - Lifted) * travel);
        foreach (var cell in ghostCells) cell.Alpha = 0.75f * ghostAlpha;
    }

    /// <summary>0 before <paramref name="start"/>, 1 after <paramref name="end"/>, linear between.</summary>
    private static float Span(float t, float start, float end) => Math.Clamp((t - start) / (end - start), 0f, 1f);
}
