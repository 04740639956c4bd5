using System.Globalization;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>One counter of the currency bar: its icon (where gain animations fly to) and its number.</summary>
public sealed class Currency : Component
{
    /// <summary>The fly-to target of gain animations.</summary>
    public Image? Icon { get; set; }

    public Label? currencyText;

    /// <summary>Shows the amount in plain decimal digits, whatever the player's culture.</summary>
    public void UpdateCurrency(int currency)
    {
        if (currencyText.IsAlive()) currencyText.Text = currency.ToString(CultureInfo.InvariantCulture);
    }
}
