using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>A date button of the album: opens the viewer of a completed character.</summary>
public sealed class DateInfo : Component
{
    public Button? dateBtn;

    /// <summary>The character the button opens.</summary>
    public int dateId;

    protected override void Awake()
    {
        dateBtn = GetComponent<Button>();
        if (dateBtn == null) Host.Log.Warning($"{Owner.Name}: a date button needs a button on its object");
        else dateBtn.AddListener(DateClick);
    }

    public void DateClick() => MainUI_System.Ins?.ShowRoleUI?.Show(dateId);
}
