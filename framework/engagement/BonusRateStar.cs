using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Morla.Engagement;

/// <summary>One star button of the bonus dialog; its number is its place in the row.</summary>
public sealed class BonusRateStar : Component
{
    public GameObject? EmptyStar;
    public GameObject? FullStar;
    public Button? StarButton;
    public int numStar;

    public void Draw(bool full)
    {
        FullStar?.SetActive(full);
        EmptyStar?.SetActive(!full);
    }

    protected override void Start()
    {
        numStar = Transform.GetSiblingIndex() + 1;
        StarButton ??= GetComponent<Button>();
        BonusRateManager.Instance?.AddStar(this);
    }
}
