/*
 * Carries an unlock from the question to the payment. OpenAskMenu keeps the chosen stage in
 * needUnLockStage; the OK handler reads it back, compares its price with GameManager.myCoin and
 * ends in UnlockSeccess or UnlockFail. Both outcomes reuse the open dialog by swapping its text
 * and buttons, and Click_Close then shrinks it. OK has no effect until a stage with level data has
 * been stored. The dialogState string is only reported through WriteState; no decision here reads
 * it.
 */
using Engine;

namespace Orbek;

/// <summary>
/// The stage selection's coin display and its unlock dialog, whose four states (closed, asking,
/// unlocked, shortage) are told by the buttons it shows. Bosses unlock in any order; the price
/// is the only condition, and coins equal to the price are enough.
/// </summary>
public sealed class UIShopManager : Component, IStateSource
{
    public static UIShopManager? share;

    public const string AskText = "Need <color=#FFC300FF>{0}</color> coins unlock the Boss?";
    public const string SuccessText = "Unlock Success!";
    public const string ShortageText = "Coins Shortage! Collect more coins at previous bosses!";

    public UiText? myCoinText;
    public UIStage? needUnLockStage;
    /// <summary>The dialog (scaled open and closed).</summary>
    public SceneObject? dialogueObj;
    public UiText? dialogContents_text;
    public UiButton? btn_ok_AskMenu, btn_cancel_AskMenu, btn_unLockSeccess, btn_unLockFail;

    /// <summary>"closed", "asking", "unlocked" or "shortage".</summary>
    public string dialogState = "closed";

    protected override void OnCreated()
    {
        share = this;
        // References that are already set win; only missing ones are looked up by path, and one
        // that is not found stays null, which the later code checks for.
        myCoinText ??= FindChild("CoinManager/coinText")?.GetComponent<UiText>();
        dialogueObj ??= FindChild("Dialogue/Card");
        dialogContents_text ??= FindChild("Dialogue/Card/contents")?.GetComponent<UiText>();
        ShowButtons(ask: true, success: false, fail: false);
    }

    protected override void OnEnabled()
    {
        // Paired with the removals in OnDisabled, so enabling again does not subscribe twice; a
        // doubled OK handler would run the purchase twice for one click.
        if (btn_ok_AskMenu != null) btn_ok_AskMenu.OnClick += Click_OK_AskMenu;
        if (btn_cancel_AskMenu != null) btn_cancel_AskMenu.OnClick += Click_Close;
        if (btn_unLockSeccess != null) btn_unLockSeccess.OnClick += Click_Close;
        if (btn_unLockFail != null) btn_unLockFail.OnClick += Click_Close;
        ShowButtons(ask: true, success: false, fail: false);
    }

    protected override void OnDisabled()
    {
        if (btn_ok_AskMenu != null) btn_ok_AskMenu.OnClick -= Click_OK_AskMenu;
        if (btn_cancel_AskMenu != null) btn_cancel_AskMenu.OnClick -= Click_Close;
        if (btn_unLockSeccess != null) btn_unLockSeccess.OnClick -= Click_Close;
        if (btn_unLockFail != null) btn_unLockFail.OnClick -= Click_Close;
    }

    protected override void OnStarted()
    {
        GameManager.GetCoinOrHeld("the stage selection", out _);
        ShowCoin();
    }

    protected override void OnDestroyed()
    {
        // Another instance may have taken over the static reference by now, so it is cleared only
        // while it still points here.
        if (share == this) share = null;
    }

    public void OpenAskMenu(UIStage stage)
    {
        needUnLockStage = stage;
        // A stage priced 500 puts 500 inside the colour tag; one without level data shows 0.
        if (dialogContents_text != null)
            dialogContents_text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, AskText, stage.mLevelInfo?.useCoin ?? 0);
        if (dialogueObj != null) dialogueObj.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetLink(dialogueObj);
        ShowButtons(ask: true, success: false, fail: false);
        dialogState = "asking";
        Focus(btn_ok_AskMenu);
    }

    public void Click_Close()
    {
        if (dialogueObj != null) dialogueObj.Transform.TweenScale(0f, 0.3f).SetEase(Ease.InBack).SetLink(dialogueObj);
        dialogState = "closed";
    }

    public void Click_OK_AskMenu()
    {
        var info = needUnLockStage?.mLevelInfo;
        if (info == null) return;
        // With a price of 500, 499 coins lead to the shortage text and 500 to the unlock.
        if (GameManager.myCoin < info.useCoin) UnlockFail();
        else UnlockSeccess();
    }

    /// <summary>
    /// Does not compare coins with the price itself: a caller other than the OK handler must do
    /// that first.
    /// </summary>
    public void UnlockSeccess()
    {
        var stage = needUnLockStage;
        if (stage?.mLevelInfo == null) return;
        if (dialogContents_text != null) dialogContents_text.Text = SuccessText;
        stage.UnLock();
        GameManager.CostCoin(stage.mLevelInfo.useCoin);
        // Comes after CostCoin so that the label is written from the balance after the payment.
        ShowCoin();
        ShowButtons(ask: false, success: true, fail: false);
        dialogState = "unlocked";
        Focus(btn_unLockSeccess);
    }

    public void UnlockFail()
    {
        if (dialogContents_text != null) dialogContents_text.Text = ShortageText;
        ShowButtons(ask: false, success: false, fail: true);
        dialogState = "shortage";
        Focus(btn_unLockFail);
    }

    private void ShowCoin()
    {
        if (myCoinText != null) myCoinText.Text = XMLManager.NumberText(GameManager.myCoin);
    }

    /// <summary>
    /// Callers pass exactly one true, so one answer group shows at a time; OK and cancel switch
    /// together.
    /// </summary>
    private void ShowButtons(bool ask, bool success, bool fail)
    {
        btn_ok_AskMenu?.Object.SetActive(ask);
        btn_cancel_AskMenu?.Object.SetActive(ask);
        btn_unLockSeccess?.Object.SetActive(success);
        btn_unLockFail?.Object.SetActive(fail);
    }

    /// <summary>
    /// Called after ShowButtons, when the button to focus has just been made active.
    /// </summary>
    private void Focus(UiButton? button)
    {
        var screen = dialogueObj?.GetComponent<UiScreen>();
        if (screen != null && button != null) screen.Focus(button.Object);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["dialog"] = dialogState;
        state["dialogText"] = dialogContents_text?.Text;
        // Still names the last stage asked about after closing, because Click_Close keeps
        // needUnLockStage.
        state["dialogStage"] = needUnLockStage?.mLevelInfo?.levelId;
        state["coinsShown"] = myCoinText?.Text;
    }
}
