using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Audio;

/// <summary>Audio clips by name and the device that plays sources (none when headless).</summary>
public sealed class AudioSystem
{
    private readonly ILog log;

    internal AudioSystem(ILog log) => this.log = log;

    internal ILog Log => log;
}
