using Engine;

namespace Orbek;

/// <summary>
/// The main menu's part in the promotion: when the menu starts it asks the wall for the
/// full-screen promotion.
/// </summary>
public sealed class PromotionMenuStart : Component
{
    protected override void OnStarted() => UIPromotionWar.share?.RequestFullAdd();
}
