using System.Numerics;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tweens;

/// <summary>Tweens on scene objects and graphics, run by their host's <see cref="TweenRunner"/>.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the object to a world position.</summary>
    public static Tween MoveTo(this SceneObject obj, Vector2 world, float seconds) =>
        obj.Host.Tweens.Create(TweenProperty.WorldPosition, obj, null, world, seconds);

    /// <summary>Moves the object to a position in its parent's units (<see cref="SceneObject.LocalPosition"/>).</summary>
    public static Tween LocalMoveTo(this SceneObject obj, Vector2 local, float seconds) =>
        obj.Host.Tweens.Create(TweenProperty.LocalPosition, obj, null, local, seconds);

    /// <summary>Scales the object to <paramref name="scale"/> (<see cref="SceneObject.LocalScale"/>).</summary>
    public static Tween ScaleTo(this SceneObject obj, Vector2 scale, float seconds) =>
        obj.Host.Tweens.Create(TweenProperty.Scale, obj, null, scale, seconds);

    /// <summary>Scales the object uniformly.</summary>
    public static Tween ScaleTo(this SceneObject obj, float uniform, float seconds) =>
        obj.Host.Tweens.Create(TweenProperty.Scale, obj, null, new Vector2(uniform, uniform), seconds);

    /// <summary>Turns the object to a local rotation in degrees, straight from the current angle (no wrapping).</summary>
    public static Tween RotateTo(this SceneObject obj, float degrees, float seconds) =>
        obj.Host.Tweens.Create(TweenProperty.Rotation, obj, null, new Vector2(degrees, 0), seconds);

    /// <summary>Fades the graphic's colour alpha; its colour channels are left alone. Dies with the graphic too.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float seconds) =>
        graphic.Host.Tweens.Create(TweenProperty.Alpha, graphic.Owner, graphic, new Vector2(alpha, 0), seconds);

    /// <summary>Changes the image's fill amount.</summary>
    public static Tween FillTo(this Image image, float amount, float seconds) =>
        image.Host.Tweens.Create(TweenProperty.Fill, image.Owner, image, new Vector2(amount, 0), seconds);

    /// <summary>
    /// Kills every tween of the object, its graphics' tweens included. With <paramref name="complete"/>,
    /// each jumps to its final value and runs its completion once. Returns how many were killed.
    /// </summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) =>
        obj.HostOrNull?.Tweens.Kill(obj, complete) ?? 0;
}
