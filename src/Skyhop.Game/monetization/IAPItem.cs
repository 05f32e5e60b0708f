using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>One row of the shop's supporter area: an offer or the player's paid-supporter status.</summary>
public class IAPItem : Component
{
    public const string PRICE_FORMAT = "<size=22>USD</size> {0}";
    public const string OWNED_TEXT = "Orvane Paid Supporter";

    public int ID;
    public string SKU = "";
    public string price = "";
    public IAPPackageType packageType;
    /// <summary>The row's opacity and clickability.</summary>
    public FadeGroup? canvasGroup;
    public Label? titleTxt;
    public Label? priceTxt;

    public void SetIAP(int id, string sku, string title, string price, IAPPackageType pkgType)
    {
        ID = id;
        SKU = sku;
        this.price = price;
        packageType = pkgType;
        if (titleTxt is not null) titleTxt.Text = title;
        if (priceTxt is not null) priceTxt.Text = string.Format(PRICE_FORMAT, price);
    }

    /// <summary>0 available, 1 unavailable (half transparent, not clickable), 2 owned; any other state changes nothing.</summary>
    public void UpdateStt(int stt, int daysRemain)
    {
        switch (stt)
        {
            case 0: Set(1f, true, string.Format(PRICE_FORMAT, price)); break;
            case 1: Set(0.5f, false, string.Format(PRICE_FORMAT, price)); break;
            case 2: Set(1f, false, OWNED_TEXT); break;
        }
    }

    void Set(float alpha, bool clickable, string priceLine)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
            canvasGroup.Interactable = clickable;
            canvasGroup.BlocksRaycasts = clickable;
        }
        if (priceTxt is not null) priceTxt.Text = priceLine;
    }
}
