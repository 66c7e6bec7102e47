using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Keeps the tutorial's card clear of the tips the HUD shows in the lower corner for what the player
/// carries: while tips are up, the card sits just above them, otherwise at the bottom of the screen.
/// Both are screen canvases of the same reference size, so their boxes compare directly.
/// </summary>
public sealed class TutorialCardPlacement : Component
{
    [Setting] private RectTransform? cards;
    [Setting] private float margin = 12f;

    [Inject] private LevelUIController? levelUIController;

    public bool IsLifted => cards != null && cards.AnchoredPosition.Y > 0;

    protected override void LateUpdate()
    {
        if (cards == null) return;
        float lift = 0f;
        var card = ShownCard();
        float tipsTop = card == null ? 0f : TipsTop(card.CanvasRect);
        if (tipsTop > 0 && card != null)
        {
            float cardBottom = card.CanvasRect.Y - cards.AnchoredPosition.Y;
            lift = Math.Max(0f, tipsTop + margin - cardBottom);
        }
        if (cards.AnchoredPosition.Y != lift) cards.AnchoredPosition = new Vector2(cards.AnchoredPosition.X, lift);
    }

    /// <summary>
    /// The top edge of the highest tip on screen below the card's width, in canvas units; 0 when none shows
    /// there (on a wide screen the tips sit far to the left of the card, which then stays at the bottom).
    /// </summary>
    private float TipsTop(Rect card)
    {
        var tips = levelUIController?.CreateFromHandTipContainer;
        if (tips == null || !tips.GameObject.ActiveInHierarchy) return 0f;
        float top = 0f;
        for (int i = 0; i < tips.ChildCount; i++)
        {
            var tip = tips.GetChild(i).GameObject;
            if (!tip.ActiveSelf || tip.GetComponent<RectTransform>() is not { } box) continue;
            var r = box.CanvasRect;
            if (r.XMax > card.X && r.X < card.XMax) top = Math.Max(top, r.YMax);
        }
        return top;
    }

    private RectTransform? ShownCard()
    {
        for (int i = 0; i < cards!.Transform.ChildCount; i++)
        {
            var card = cards.Transform.GetChild(i).GameObject;
            if (card.ActiveSelf) return card.GetComponent<RectTransform>();
        }
        return null;
    }
}
