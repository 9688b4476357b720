using System.Globalization;
using Glimtide.Art;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>The rating prompt: stars light up to the pressed one; only five stars reach the host.</summary>
public sealed class MarkUI : UIBase
{
    protected override Selectable? SafeButton => closeBtn;

    public const int ForwardedRating = 5;

    public Button closeBtn = null!;
    public Button markBtn = null!;
    /// <summary>Star buttons; each object's name is its star value.</summary>
    public List<Button> buttons = new();
    /// <summary>Star pictures in order; the first n show for a rating of n.</summary>
    public List<SceneObject> marks = new();
    public int selectedStars;

    protected override void Awake()
    {
        closeBtn.AddListener(Hide);
        markBtn.AddListener(Submit);
        foreach (var button in buttons)
        {
            int stars = int.Parse(button.Owner.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);
            button.AddListener(() => UpBtn(stars));
        }
    }

    public override void Hide()
    {
        base.Hide();
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
    }

    public void UpBtn(int stars)
    {
        selectedStars = stars;
        for (int i = 0; i < marks.Count; i++) marks[i].SetActive(i < stars);
    }

    private void Submit()
    {
        Hide();
        if (selectedStars == ForwardedRating) BlockAdMgr.Instance.SubmitMark();
    }
}
