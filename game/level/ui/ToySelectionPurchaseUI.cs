using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The slot past the toy bar's last one that offers an extra toy for coins.</summary>
public class ToySelectionPurchaseUI : Vantor.UI.UIButton
{
    public CanvasGroup costPanelParent;
    public TextLabel costPriceText;
    public int Cost { get; private set; }

    public void InitializePurchase(int cost)
    {
        Cost = cost;
        if (costPriceText) costPriceText.Text = cost.ToString(CultureInfo.InvariantCulture);
    }
}
