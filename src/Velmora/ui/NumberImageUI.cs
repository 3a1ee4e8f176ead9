using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>A two-digit number drawn with digit sprites; the level gauge shows the level number with it.</summary>
[StoredType("NumberImageUI")]
public sealed class NumberImageUI : Behaviour
{
    [Stored] private Image? firstDigit;
    [Stored] private Image? secondDigit;
    [Stored] private Sprite?[] numberSprites = Array.Empty<Sprite?>();

    // How far the ones digit moves sideways while the tens digit is hidden, so one digit sits centred.
    [Stored] private float singleDigitShift;

    private Vector2? onesPosition;

    /// <summary>Wiring for code that builds the widget (the widget templates, tests).</summary>
    public void Bind(Image ones, Image tens, IReadOnlyList<Sprite> digits, float shiftWhenAlone = 0f)
    {
        singleDigitShift = shiftWhenAlone;
        firstDigit = ones;
        secondDigit = tens;
        numberSprites = digits.ToArray<Sprite?>();
    }

    /// <summary>Ones in the first image, tens in the second (shown from 10 on); from 100 on only the last two digits show.</summary>
    public void SetNumber(int number)
    {
        if (number < 0)
        {
            Log.Warning($"{Name}: cannot show {number}; showing 0");
            number = 0;
        }

        if (firstDigit != null)
        {
            firstDigit.Sprite = Digit(number % 10);
            if (singleDigitShift != 0)
            {
                var rect = firstDigit.Rect;
                onesPosition ??= rect.AnchoredPosition;
                rect.AnchoredPosition = onesPosition.Value + new Vector2(number > 9 ? 0 : singleDigitShift, 0);
            }
        }

        if (secondDigit != null)
        {
            secondDigit.Sprite = Digit(number / 10 % 10);
            secondDigit.SceneObject.SetActive(number > 9);
        }
    }

    private Sprite? Digit(int digit) => digit < numberSprites.Length ? numberSprites[digit] : null;
}
