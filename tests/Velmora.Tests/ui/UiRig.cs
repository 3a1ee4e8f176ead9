/*
 * Builds the small UI scenes that the tests step through: a device, a fixed-step world, a 1080 by
 * 1920 screen and one canvas. Most builder methods create their object suspended, add and bind its
 * parts, and only then resume its lifecycle, so the component starts with its references set. They
 * return the parts a test needs to inspect. Dispose the rig after use, since it holds the device
 * scope open.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora.Tests.Ui;

/// <summary>A world at 20 frames per second with one overlay canvas, and small widgets wired as their templates are.</summary>
internal sealed class UiRig : IDisposable
{
    /// <summary>
    /// Run divides by this and rounds to whole frames: 0.3 s gives 6 despite float error, while
    /// 0.02 s gives 0.4 and so steps nothing. Use multiples of it when a test depends on exact
    /// times.
    /// </summary>
    public const float Frame = 0.05f;

    /// <summary>
    /// Held from the constructor until Dispose, which ends the use of this rig's device.
    /// </summary>
    private readonly IDisposable deviceScope;

    public UiRig(int seed = 7)
    {
        // The device is put in use before the world is created, and its seed is fixed by default
        // so that runs repeat.
        deviceScope = Device.Use(new Device(new DeviceSettings { Seed = seed, DataFolder = Path.GetTempPath() }));
        World = new World(new FixedStepClock(Frame));
        Screen.Of(World).SetSize(1080, 1920);
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public void Dispose() => deviceScope.Dispose();

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed (whole frames).</summary>
    public void Run(float seconds) => World.StepFrames((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Names are the prefix plus a zero-based index, such as "hand0" to "hand3" for four, and tests
    /// identify the shown sprite by them. ToArray creates the sprites once; a lazy sequence would
    /// make new ones on each pass.
    /// </summary>
    public static Sprite[] Sprites(int count, string prefix) =>
        Enumerable.Range(0, count).Select(i => new Sprite(new Texture2D(4, 4)) { Name = prefix + i }).ToArray();

    /// <summary>
    /// Unlike the composite builders, this adds the component to an object that is not suspended,
    /// so it suits widgets that need no Bind call first. Without a parent it goes under the canvas.
    /// </summary>
    public T Widget<T>(string name, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var obj = World.CreateObject(name, parent ?? Root);
        UiRect.Of(obj).SizeDelta = size;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The width sets the bar's size, against which a test can check where separators land.
    /// </summary>
    public (LevelGaugeUI Gauge, Slider Bar, AlphaGroup Group, UiRect SeparatorsRoot, NumberImageUI Number) Gauge(float width = 800)
    {
        var gaugeObject = World.CreateObject("LevelGauge", Root, suspended: true);
        var group = gaugeObject.AddComponent<AlphaGroup>();
        var bar = World.CreateObject("Bar", gaugeObject.Transform);
        UiRect.Of(bar).SizeDelta = new Vector2(width, 40);
        var fill = World.CreateObject("Fill", bar.Transform);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = UiRect.Of(fill);
        var separators = UiRect.Of(World.CreateObject("Separators", bar.Transform));
        separators.Stretch();
        var number = World.CreateObject("Number", gaugeObject.Transform).AddComponent<NumberImageUI>();
        var ones = World.CreateObject("Ones", number.Transform).AddComponent<Image>();
        var tens = World.CreateObject("Tens", number.Transform).AddComponent<Image>();
        number.Bind(ones, tens, Sprites(10, "digit"));

        // The separator is built only to be captured as a template. It is destroyed straight
        // afterwards, so the world keeps no stray separator besides those made from the template.
        var separator = World.CreateObject("Separator", suspended: true);
        var rect = UiRect.Of(separator);
        // Both anchors share one point on the left edge at mid-height, so the size below is
        // absolute and does not stretch with the parent.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(6, 40);
        separator.AddComponent<Image>();
        var template = ObjectTemplate.Capture(separator);
        World.DestroyImmediate(separator);

        var gauge = gaugeObject.AddComponent<LevelGaugeUI>();
        gauge.Bind(group, slider, number, separators, template);
        // Must follow Bind, or the gauge would start without its group, slider, number and
        // template.
        World.ResumeLifecycle(gaugeObject);
        return (gauge, slider, group, separators, number);
    }

    public (ObjectiveImage Objective, TextureImage Picture, AlphaGroup Group) Objective(Vector2 position)
    {
        var obj = World.CreateObject("Objective", Root, suspended: true);
        var rect = UiRect.Of(obj);
        rect.SizeDelta = new Vector2(240, 240);
        rect.AnchoredPosition = position;
        var group = obj.AddComponent<AlphaGroup>();
        var frame = obj.AddComponent<Image>();
        var picture = World.CreateObject("Picture", obj.Transform).AddComponent<TextureImage>();
        var objective = obj.AddComponent<ObjectiveImage>();
        objective.Bind(picture, frame, group);
        World.ResumeLifecycle(obj);
        return (objective, picture, group);
    }

    /// <summary>
    /// The hand comes back inactive, and a test has to call Show before anything runs. The default
    /// of four frames makes a sprite cycle of 2 s.
    /// </summary>
    public (TutorialHand Hand, Image HandImage, Image Bubble) Hand(int frames = 4)
    {
        var obj = World.CreateObject("TapTutorial", Root, suspended: true);
        var handImage = World.CreateObject("Hand", obj.Transform).AddComponent<Image>();
        var bubble = World.CreateObject("TextBox", obj.Transform).AddComponent<Image>();
        UiRect.Of(bubble.SceneObject).AnchoredPosition = new Vector2(0, 200);
        var hand = obj.AddComponent<TutorialHand>();
        hand.Bind(handImage, bubble, Sprites(frames, "hand"));
        // Switched off while still suspended, so resuming does not start the hand as a visible
        // object.
        obj.SetActive(false);
        World.ResumeLifecycle(obj);
        return (hand, handImage, bubble);
    }

    public FlyText FlyText(Transform parent, int index)
    {
        var obj = World.CreateObject("FlyText" + index, parent, suspended: true);
        var rect = UiRect.Of(obj);
        // Anchoring to the parent's lower-left corner makes the anchored position count from that
        // corner.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(600, 160);
        TextLabel Layer(string name, bool outlined)
        {
            var layer = World.CreateObject(name, obj.Transform);
            UiRect.Of(layer).Stretch();
            var label = layer.AddComponent<TextLabel>();
            if (outlined) layer.AddComponent<TextOutline>();
            return label;
        }

        var item = obj.AddComponent<FlyText>();
        // Arguments are evaluated left to right, so the children are created in the order Base,
        // Mid, Top. Swapping them would change the sibling order as well as the binding. Only the
        // top layer has no outline.
        item.Bind(Layer("Base", true), Layer("Mid", true), Layer("Top", false));
        World.ResumeLifecycle(obj);
        return item;
    }

    public FlyTextManager FlyTexts(int poolSize)
    {
        var obj = World.CreateObject("FlyTexts", Root, suspended: true);
        // ToArray builds the whole pool here, before Bind. Left lazy, the query would create
        // another set of texts each time it was enumerated.
        var items = Enumerable.Range(0, poolSize).Select(i => FlyText(obj.Transform, i)).ToArray();
        var manager = obj.AddComponent<FlyTextManager>();
        manager.Bind(items);
        World.ResumeLifecycle(obj);
        return manager;
    }
}
