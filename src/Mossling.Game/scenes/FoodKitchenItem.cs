using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>The price of one food button of the kitchen, shown on the button when it starts.</summary>
public sealed class FoodKitchenItem : Component
{
    public const int DefaultCost = 100;

    public int cost = DefaultCost;

    public Text? costText;

    protected override void Start()
    {
        if (costText is not null)
        {
            costText.Value = cost.ToString(CultureInfo.InvariantCulture);
        }
    }
}
