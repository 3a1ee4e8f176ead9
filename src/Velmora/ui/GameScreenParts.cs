/*
 * Carries the screen's references from GameScreen.Build to GameUI.Bind, which copies each into its
 * own field; any may be null, and GameUI then skips the steps that need it.
 */
using Velmora.Platform.Particles;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>What a <see cref="GameUI"/> drives, as the code that builds the game screen hands it over.</summary>
public sealed class GameScreenParts
{
    public GameManager? GameManager { get; init; }

    public TutorialSettings? TutorialSettings { get; init; }

    public Image? LevelCompleteText { get; init; }

    public ParticleSystem? LevelCompleteParticleSystem { get; init; }

    /// <summary>
    /// Created as a child of the gauge, so Build leaves it null when the gauge template is missing.
    /// </summary>
    public Image? GaugeBackground { get; init; }

    public LevelGaugeUI? LevelGauge { get; init; }

    public ObjectiveImage? Objective { get; init; }

    public TutorialHand? TapTutorial1 { get; init; }

    public TutorialHand? TapTutorial2 { get; init; }

    public TextureImage? MainCameraTransitionImage { get; init; }

    /// <summary>
    /// Works only paired with MainCameraTransitionImage: if either is null, both transitions slide
    /// nothing.
    /// </summary>
    public TextureImage? MiddleTransitionImage { get; init; }

    public CameraViewCapturer? CameraViewCapturer { get; init; }

    public KeysUI? Keys { get; init; }

    public CoinUI? Coin { get; init; }

    public Button? SkinButton { get; init; }

    public FlyTextManager? FlyTexts { get; init; }
}
