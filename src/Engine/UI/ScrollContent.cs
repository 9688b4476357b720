using System.Numerics;

namespace Glimtide.Engine.UI;

/// <summary>
/// A vertical scroll view, on the viewport object. <see cref="Content"/> is a child anchored to
/// the viewport's top; its owner sets its height. Dragging moves the content with the finger,
/// the wheel scrolls by <see cref="WheelStep"/>, and a released drag glides on for a moment.
/// The content never leaves the viewport: content shorter than the viewport stays at the top.
/// </summary>
public sealed class ScrollContent : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Inertia falls to this share of its speed over <see cref="GlideSeconds"/>.</summary>
    private const float GlideRemainder = 0.01f;
    private const float GlideSeconds = 0.5f;
    private const float RestSpeed = 1f; // layout units per second

    private SceneObject? content;
    private bool dragging;
    private float dragMoved;   // this frame's drag movement, turned into a speed in Update
    private float velocity;    // layout units per second, positive moves the content up

    public SceneObject? Content
    {
        get => content;
        set
        {
            content = value;
            AnchorToTop();
        }
    }

    /// <summary>Layout units scrolled per wheel notch.</summary>
    public float WheelStep = 120f;

    /// <summary>Gliding on after a drag is released.</summary>
    public bool Inertia = true;

    /// <summary>Told the new <see cref="VerticalNormalizedPosition"/> whenever the content moves.</summary>
    public event Action<float>? OnScrolled;

    public bool IsDragging => dragging;

    public float Velocity => velocity;

    /// <summary>How far the content has been scrolled down from the top, in viewport units.</summary>
    public float ScrollOffset => content?.AnchoredPosition.Y ?? 0;

    /// <summary>The largest <see cref="ScrollOffset"/>: content height beyond the viewport's.</summary>
    public float ScrollRange
    {
        get
        {
            if (content == null || owner == null) return 0;
            return MathF.Max(0, content.Size.Y * content.LocalScale.Y - Owner.Size.Y);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0 ? 1f : 1f - Math.Clamp(ScrollOffset / range, 0f, 1f);
        }
        set
        {
            velocity = 0;
            SetOffset((1f - Math.Clamp(value, 0f, 1f)) * ScrollRange);
        }
    }

    /// <summary>Scrolls so the content's band from <paramref name="top"/> to <paramref name="bottom"/> (down from its top edge) is in view, moving as little as it can.</summary>
    public void ScrollIntoView(float top, float bottom)
    {
        float offset = ScrollOffset, view = Owner.Size.Y;
        if (top < offset) offset = top;
        else if (bottom > offset + view) offset = bottom - view;
        else return;
        velocity = 0;
        SetOffset(offset);
    }

    public void ScrollToTop()
    {
        velocity = 0;
        SetOffset(0);
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectMask>() == null) Owner.AddComponent<RectMask>();
        // Drags must land on the viewport between items too: give it an invisible hit target.
        if (GetComponent<Graphic>() == null) Owner.AddComponent<Image>().Color = Color.Clear;
        AnchorToTop();
        SetOffset(ScrollOffset);
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        dragMoved = 0;
        velocity = 0;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        dragMoved = 0;
        velocity = 0;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        float dy = ScreenDeltaToLocal(eventData.ScreenPosition, eventData.Delta).Y;
        float before = ScrollOffset;
        SetOffset(before + dy);
        dragMoved += ScrollOffset - before;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!Inertia) velocity = 0;
    }

    public void OnScroll(PointerEventData eventData)
    {
        velocity = 0;
        // Wheel away from the user shows what is above.
        SetOffset(ScrollOffset - eventData.WheelDelta * WheelStep);
    }

    protected internal override void Update()
    {
        if (content == null) return;
        float dt = Clock.RealDeltaTime;
        if (dragging)
        {
            // Follow the finger's recent speed; holding still lets it fall away.
            if (dt > 0) velocity = (velocity + dragMoved / dt) * 0.5f;
            dragMoved = 0;
            return;
        }

        if (velocity != 0 && dt > 0)
        {
            float before = ScrollOffset;
            SetOffset(before + velocity * dt);
            velocity *= MathF.Pow(GlideRemainder, dt / GlideSeconds);
            // Stop at rest or against an end.
            if (MathF.Abs(velocity) < RestSpeed || ScrollOffset == before) velocity = 0;
        }
        else if (ScrollOffset != Math.Clamp(ScrollOffset, 0, ScrollRange))
        {
            SetOffset(ScrollOffset); // the content was resized under us
        }
    }

    private void SetOffset(float offset)
    {
        if (content == null) return;
        float clamped = Math.Clamp(offset, 0, ScrollRange);
        var p = content.AnchoredPosition;
        if (p.Y == clamped) return;
        content.AnchoredPosition = new Vector2(p.X, clamped);
        OnScrolled?.Invoke(VerticalNormalizedPosition);
    }

    private Vector2 ScreenDeltaToLocal(Vector2 screen, Vector2 screenDelta)
    {
        var camera = Host.Camera;
        var now = Owner.WorldToLocal(camera.ScreenToWorld(screen));
        var before = Owner.WorldToLocal(camera.ScreenToWorld(screen - screenDelta));
        return now - before;
    }

    /// <summary>Pins the content's top edge to the viewport's top, keeping its size.</summary>
    private void AnchorToTop()
    {
        if (content == null) return;
        var size = content.Size;
        content.AnchorMin = new Vector2(content.AnchorMin.X, 1);
        content.AnchorMax = new Vector2(content.AnchorMax.X, 1);
        content.Pivot = new Vector2(content.Pivot.X, 1);
        content.Size = size;
    }
}
