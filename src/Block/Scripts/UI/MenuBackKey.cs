using Glimtide.Engine;
using Glimtide.Engine.Input;

namespace Glimtide;

/// <summary>The menu's back key: Escape asks whether to quit, and answers "stay" when asked again.</summary>
public sealed class MenuBackKey : Component
{
    public ExitUI exitUI = null!;

    protected override void Update()
    {
        if (!Host.Keyboard.GetKeyDown(Key.Escape)) return;
        if (exitUI.IsShown) exitUI.Hide();
        else exitUI.Show();
    }
}
