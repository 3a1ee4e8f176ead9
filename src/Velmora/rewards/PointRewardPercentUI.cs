/*
 * Animates the reward gauge and keeps its percentage text in step. Call SetStart first: CoAnimate
 * fills from wherever the gauge stands, and the label is always computed from the gauge, not from
 * the points.
 */
using System.Collections;
using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Routines;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>The reward track's bar and its percentage; points come in as whole numbers of 100.</summary>
public sealed class PointRewardPercentUI : Behaviour
{
    public const float StartDelay = 0.1f;
    public const float FillTime = 0.75f;
    public const float EndDelay = 0.25f;

    [Stored] private Slider? pointGauge;
    [Stored] private TextLabel? pointPercentageLabel;

    public Slider PointGauge => pointGauge!;

    public TextLabel PointPercentageLabel => pointPercentageLabel!;

    public void Bind(Slider gauge, TextLabel label)
    {
        pointGauge = gauge;
        pointPercentageLabel = label;
    }

    public void SetStart(int start)
    {
        pointGauge!.Value = start / 100f;
        SyncPercentageLabel();
    }

    /// <summary>
    /// Run as a routine, it takes about 1.1 seconds: 0.1 wait, 0.75 fill, 0.25 hold. An end of 75
    /// fills to 0.75.
    /// </summary>
    public IEnumerator CoAnimate(int end)
    {
        yield return Wait.Seconds(StartDelay);
        yield return pointGauge!.ValueTo(end / 100f, FillTime).OnUpdate(SyncPercentageLabel);
        yield return Wait.Seconds(EndDelay);
    }

    private void SyncPercentageLabel()
    {
        // Rounds rather than truncates, so 0.426 shows 43%; exact halves go to the even number,
        // 0.125 showing 12%.
        int percent = (int)Math.Round(pointGauge!.Value * 100f, MidpointRounding.ToEven);
        pointPercentageLabel!.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
