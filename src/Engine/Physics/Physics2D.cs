using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Physics;

/// <summary>2D ray casts against the box colliders of the loaded scene.</summary>
public sealed class Physics2D
{
    private readonly GameHost host;

    internal Physics2D(GameHost host) => this.host = host;

    internal GameHost Host => host;
}
