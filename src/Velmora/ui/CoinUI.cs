using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>A coin count label.</summary>
[StoredType("CoinUI")]
public sealed class CoinUI : Behaviour
{
    [Stored] private TextLabel? amount;

    /// <summary>Wiring for code that builds the widget (the widget templates, tests).</summary>
    public void Bind(TextLabel label) => amount = label;

    public void SetAmount(int val)
    {
        if (amount != null) amount.Text = val.ToString(CultureInfo.InvariantCulture);
    }
}
