using System.Numerics;

namespace Glimtide.Engine.Physics;

/// <summary>The result of a ray cast: converts to true when something was hit.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D? Collider, Vector2 Point, float Distance)
{
    /// <summary>The object the hit collider is on.</summary>
    public SceneObject? Object => Collider?.Owner;

    public bool Hit => Collider != null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
