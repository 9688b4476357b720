using System.Numerics;

namespace Glimtide.Engine.Physics;

/// <summary>
/// A box for <see cref="Physics2D"/> ray casts, in the object's local units, centred on the
/// centre of the object's rectangle plus <see cref="Offset"/>; it turns and scales with the object.
/// It takes part while it is enabled on an active object (templates never).
/// </summary>
public sealed class BoxCollider2D : Component
{
    /// <summary>Left at zero, it becomes the object's rectangle size when created.</summary>
    public Vector2 Size;

    public Vector2 Offset;

    internal int registryIndex = -1;

    /// <summary>The box in the object's local units.</summary>
    public Rect LocalBox
    {
        get
        {
            var centre = Owner.LocalRect.Center + Offset;
            return new Rect(centre.X - Size.X / 2, centre.Y - Size.Y / 2, Size.X, Size.Y);
        }
    }

    protected internal override void Awake()
    {
        if (Size == Vector2.Zero) Size = Owner.Size;
    }

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);

    protected internal override void OnCopied(Component original) => registryIndex = -1;
}
