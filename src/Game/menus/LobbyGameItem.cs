/*
 * Shows one announced room and passes touches to LobbyJoinGameMenu, which holds the selection. A
 * touch reaches the menu's OnSelect, which calls OnSelect on the chosen row and OnResetSelect on
 * the other listed ones. Rows are reused: DataBind fills and shows one, Reset empties and hides it
 * for the next room.
 */
using System.Globalization;
using Engine;

namespace Orbek;

/// <summary>One row of the room list: the room's name, address and announced port. Touching it selects it.</summary>
public sealed class LobbyGameItem : Component, IPointerHandler, IStateSource
{
    /// <summary>The background of the selected row.</summary>
    public static readonly Color SelectedColor = Color.Hex("#C2343A");

    public UiImage? itemBG;
    public UiText? gameNameText, ipText, portText;
    public OrbekBrocastResult? brocastResult;
    public Color orignalColor;
    /// <summary>
    /// False marks the row as free: AddGameHouse binds the first living row where it is false.
    /// </summary>
    public bool isDataBinded;

    private bool _colorKept;

    protected override void OnCreated() => KeepColor();

    // The colour as the row was made, before any selection tinted it.
    private void KeepColor()
    {
        // The colour is read once, since a read after OnSelect would store the selection tint as
        // the original. While itemBG is null the flag stays false, so a later call tries again.
        if (_colorKept || itemBG == null) return;
        orignalColor = itemBG.Color;
        _colorKept = true;
    }

    public void DataBind(OrbekBrocastResult result)
    {
        brocastResult = result;
        if (gameNameText != null) gameNameText.Text = result.gameName;
        if (ipText != null) ipText.Text = result.networkAdress;
        if (portText != null) portText.Text = result.Port.ToString(CultureInfo.InvariantCulture);
        Object.SetActive(true);
        isDataBinded = true;
    }

    public void OnSelect()
    {
        KeepColor();
        if (itemBG != null) itemBG.Color = SelectedColor;
    }

    public void OnResetSelect()
    {
        KeepColor();
        if (itemBG != null) itemBG.Color = orignalColor;
    }

    /// <summary>Empty texts, hidden, not bound.</summary>
    public void Reset()
    {
        if (gameNameText != null) gameNameText.Text = "";
        if (ipText != null) ipText.Text = "";
        if (portText != null) portText.Text = "";
        // After a refresh the menu can still hold this row as selected; the null result makes OK
        // ask for a room instead of joining.
        brocastResult = null;
        isDataBinded = false;
        OnResetSelect();
        Object.SetActive(false);
    }

    public void OnClick_PointDown() => LobbyJoinGameMenu.Instance?.OnSelect(this);

    public void OnPointerDown(PointerEvent e) => OnClick_PointDown();

    public OrbekBrocastResult? GetBrocastResult() => brocastResult;

    public void WriteState(IDictionary<string, object?> state)
    {
        state["bound"] = isDataBinded;
        state["room"] = brocastResult == null ? null : $"{brocastResult.gameName}:{brocastResult.networkAdress}:{brocastResult.Port}";
    }
}
