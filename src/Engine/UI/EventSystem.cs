using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;

namespace Glimtide.Engine.UI;

/// <summary>Delivers pointer events to the topmost hit-test target's nearest handler.</summary>
public sealed class EventSystem
{
    private readonly GameHost host;

    internal EventSystem(GameHost host) => this.host = host;

    public bool Enabled { get; set; } = true;

    internal void Process(List<PointerInput> inputs)
    {
        _ = host;
        _ = inputs;
    }
}
