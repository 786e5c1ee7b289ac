using Engine;

namespace Orbek;

/// <summary>
/// The attribute shop: seven rows of points bought with coins. Points are added against a working
/// count of the coins (<see cref="shopCoin"/>); OK makes them part of the player's record and saves
/// the record and the coins, Reset drops them and reads the coins again, Back leaves without saving.
/// </summary>
public sealed class UIShopPurchase : SingleLeton<UIShopPurchase>, IStateSource
{
    public UIAttrItem? lightHitItem, mediumHitItem, heavyHitItem, addMPSpeedItem, skill1Item, skill2Item, skill3Item;

    /// <summary>The stored coins minus the price of the points added since the last OK or Reset.</summary>
    public int shopCoin;
    public UiText? text_coin;
    public UiButton? btn_reset, btn_ok, btn_back;

    private Action? _reset, _ok, _back;

    /// <summary>The player's record could not be read: nothing can be bought (the broken file is shown on screen).</summary>
    public bool closed;

    protected override void OnCreated()
    {
        SharedInstance<UIShopPurchase>.Keep(this);
        ShowResetButton(false);
        ShowOKButton(false);
        shopCoin = GameManager.GetCoinOrHeld("the shop", out bool coinsRead);
        ShowCoin();
        ActorData data;
        try { data = ActorData.PlayerData; }
        catch (DataFileException ex)
        {
            // Buying would save a record made up from nothing over the player's own: the shop stays shut.
            Close();
            Log.Warning($"the shop is closed: {ex.Message}");
            return;
        }
        // The upgrades are shown; without the coins nothing can be paid for.
        if (!coinsRead) Close();
        var attacks = data.AttackPoints ?? [0, 0, 0];
        var skills = data.SkillAttackPoints ?? [0, 0, 0];
        lightHitItem?.SetData(attacks[0]);
        mediumHitItem?.SetData(attacks[1]);
        heavyHitItem?.SetData(attacks[2]);
        addMPSpeedItem?.SetData(data.addMPValue);
        skill1Item?.SetData(skills[0]);
        skill2Item?.SetData(skills[1]);
        skill3Item?.SetData(skills[2]);
    }

    protected override void OnEnabled()
    {
        if (btn_reset != null) btn_reset.OnClick += _reset ??= OnClick_Reset;
        if (btn_ok != null) btn_ok.OnClick += _ok ??= OnClick_Ok;
        if (btn_back != null) btn_back.OnClick += _back ??= OnClick_Back;
    }

    protected override void OnDisabled()
    {
        if (btn_reset != null && _reset != null) btn_reset.OnClick -= _reset;
        if (btn_ok != null && _ok != null) btn_ok.OnClick -= _ok;
        if (btn_back != null && _back != null) btn_back.OnClick -= _back;
    }

    private void Close()
    {
        closed = true;
        foreach (var row in Rows()) if (row.btn_add != null) row.btn_add.Interactable = false;
    }

    /// <summary>The rows in the order the shop saves and resets them.</summary>
    private IEnumerable<UIAttrItem> Rows()
    {
        foreach (var row in new[] { lightHitItem, heavyHitItem, mediumHitItem, addMPSpeedItem, skill1Item, skill2Item, skill3Item })
            if (row != null) yield return row;
    }

    /// <summary>Whether points are pending (Reset and OK usable).</summary>
    public bool IsPending => btn_ok?.Interactable ?? false;

    /// <summary>
    /// Keeps the points: the rows take them into their values, then the player's record is saved and
    /// only then the coins, so a record that cannot be written costs no coins (the points stay pending),
    /// and coins that cannot be written put the record back: no point is kept without its price.
    /// </summary>
    public void OnClick_Ok()
    {
        if (closed) return;
        var data = ActorData.PlayerData;
        int Sum(UIAttrItem? row) => row == null ? 0 : row.orgValue + row.addValue;
        var saved = data.Clone();
        saved.AttackPoints = [Sum(lightHitItem), Sum(mediumHitItem), Sum(heavyHitItem)];
        saved.SkillAttackPoints = [Sum(skill1Item), Sum(skill2Item), Sum(skill3Item)];
        saved.addMPValue = Sum(addMPSpeedItem);
        ActorData.PlayerData = saved;
        try { GameManager.SaveCoinToXML(shopCoin); }
        catch (DataFileException)
        {
            ActorData.PlayerData = data;
            throw;
        }

        ShowResetButton(false);
        ShowOKButton(false);
        foreach (var row in Rows()) row.Save();
        Log.Info($"upgrades saved; {shopCoin} coins left");
    }

    public void OnClick_Reset()
    {
        ShowResetButton(false);
        ShowOKButton(false);
        foreach (var row in Rows()) row.Reset();
        ResetCoin();
    }

    /// <summary>Back to the main menu; points not confirmed with OK are dropped.</summary>
    public void OnClick_Back() => GameSetting.LoadScene(GameSetting.level_main);

    public void ShowResetButton(bool val)
    {
        if (btn_reset != null) btn_reset.Interactable = val;
    }

    public void ShowOKButton(bool val)
    {
        if (btn_ok != null) btn_ok.Interactable = val;
    }

    public void CostShopCoin(int val)
    {
        shopCoin -= val;
        ShowCoin();
    }

    public void ResetCoin()
    {
        shopCoin = GameManager.GetCoin();
        ShowCoin();
    }

    /// <summary>Shows the stored coins, leaving the working count as it is.</summary>
    public void UpdateCoin()
    {
        if (text_coin != null) text_coin.Text = XMLManager.NumberText(GameManager.GetCoin());
    }

    private void ShowCoin()
    {
        if (text_coin != null) text_coin.Text = XMLManager.NumberText(shopCoin);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["shopCoin"] = shopCoin;
        state["coinsShown"] = text_coin?.Text;
        state["pending"] = IsPending;
        state["focus"] = Runtime.Ui.TopScreen?.Focused?.Name;
    }
}
