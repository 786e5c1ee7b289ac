using Engine;

namespace Orbek;

/// <summary>
/// One row of the attribute shop: the attribute's saved value, the points added tentatively
/// ("+N"), the price of one point and the "+" button. Each point adds 1 to the attribute.
/// </summary>
public sealed class UIAttrItem : Component, IStateSource
{
    public int orgValue;
    public int addValue;
    public int costCoin = 500;

    public UiText? Text_OrgValue, Text_AddValue, Text_CostCoin, Text_Name, Text_Attr;
    public string NameStr = "";
    public UiButton? btn_add;

    /// <summary>Raised after each point added (the preview fighter plays the row's move).</summary>
    public event Action? onClick;

    private Action? _add;

    protected override void OnEnabled()
    {
        if (btn_add != null) btn_add.OnClick += _add ??= OnClick_AddValue;
    }

    protected override void OnDisabled()
    {
        if (btn_add != null && _add != null) btn_add.OnClick -= _add;
    }

    protected override void OnStarted()
    {
        if (Text_CostCoin != null) Text_CostCoin.Text = XMLManager.NumberText(costCoin);
        ShowAdd();
    }

    public void SetData(int org)
    {
        orgValue = org;
        if (Text_OrgValue != null) Text_OrgValue.Text = XMLManager.NumberText(orgValue);
    }

    public void OnClick_AddValue()
    {
        var shop = UIShopPurchase.Instance;
        if (shop == null || shop.shopCoin < costCoin) return;
        addValue++;
        shop.CostShopCoin(costCoin);
        ShowAdd();
        shop.ShowResetButton(true);
        shop.ShowOKButton(true);
        var handlers = onClick;
        if (handlers != null) Runtime.Contain(handlers, $"UIAttrItem.onClick on '{Object.Path}'");
    }

    /// <summary>Makes the pending points part of the value.</summary>
    public void Save()
    {
        SetData(orgValue + addValue);
        Reset();
    }

    /// <summary>Drops the pending points.</summary>
    public void Reset()
    {
        addValue = 0;
        ShowAdd();
    }

    private void ShowAdd()
    {
        if (Text_AddValue == null) return;
        Text_AddValue.Text = "+" + XMLManager.NumberText(addValue);
        Text_AddValue.Color = addValue > 0 ? Theme.Success : Theme.TextMuted.WithAlpha(0.6f);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["name"] = NameStr;
        state["orgValue"] = orgValue;
        state["addValue"] = addValue;
        state["costCoin"] = costCoin;
    }
}
