/*
 * Runs the debug command console on a play field fixture. The constructor hides nothing behind
 * mocks: it builds a gauge image, gives it to CommandManager.Init and registers the commands. A
 * test then either taps the gauge and types through scripted input, or hands a line straight to
 * console.Execute. Outcomes are read from the on-screen keyboard's text, the captured log and the
 * dropper's speeds. Scripted input belongs to a coming frame, so it takes effect only once f.Step
 * has run that frame.
 */
using System.Numerics;
using Orbisk.CommandDebug;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;
using Velmora.Platform.UI;
using Velmora.Tests.Game;

namespace Velmora.Tests.DevConsole;

public sealed class CommandConsoleTests : IDisposable
{
    private static readonly string[] HelpLines =
    {
        "コマンドを打って改行で実行",
        "help: ヘルプを表示",
        "adid: 広告ID(IDFAやGAID)を表示",
        "mediation: Mediation Debuggerを起動",
        "ink-spd: インクの吸い取りと引き出しの速度を設定する。",
        "pippet-spd: ピッペト上下の速度設定",
    };

    private readonly PlayFieldFixture f = new();
    private readonly Image gauge;
    private readonly CommandManager console;

    public CommandConsoleTests()
    {
        var canvas = f.World.CreateObject("Canvas").AddComponent<Canvas>();
        var obj = f.World.CreateObject("GaugeBackground", canvas.Transform);
        var rect = UiRect.Of(obj);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(600, 120);
        rect.AnchoredPosition = new Vector2(0, -150);
        gauge = obj.AddComponent<Image>();
        // Switched off on purpose, so that a test can see Init switch it on.
        gauge.RaycastTarget = false;
        // The game's registrations, in its order.
        console = CommandManager.Init(gauge)
            .AddCommand<AdIdCommand>()
            .AddCommand<MediationDebuggerCommand>()
            .AddCommand<InkSpeedCommand>()
            .AddCommand<DropperUpDownSpeedCommand>();
        f.Step();
    }

    public void Dispose() => f.Dispose();

    private LogCapture Log => f.Device.Log;

    /// <summary>
    /// Looked up afresh on each read and null while no keyboard is open. Tests that compare
    /// keyboards over time therefore keep one in a local.
    /// </summary>
    private OnScreenKeyboard? Keyboard => OnScreenKeyboardService.Of(f.World).Current;

    private void TapGauge() => f.Tap(gauge.Rect.ScreenRect.Center);

    private void Enter(string text)
    {
        // The text arrives in the next frame and Enter in the one after, so the line is complete
        // when it is submitted; Step(2) runs just these two frames.
        f.Script.Type(f.NextFrame, text).Key(f.NextFrame + 1, Key.Enter);
        f.Step(2);
    }

    [Fact]
    public void Init_makes_the_widget_tappable_once_and_registers_help_first()
    {
        Assert.True(gauge.RaycastTarget);
        // A second Init on the same widget hands back the existing manager, and the list below
        // shows that help is not registered again. Help comes first because Init adds it before
        // any AddCommand call.
        Assert.Same(console, CommandManager.Init(gauge));
        Assert.Equal(new[] { "help", "adid", "mediation", "ink-spd", "pippet-spd" }, console.commands.Select(c => c.name));
    }

    [Fact]
    public void A_tap_opens_the_keyboard_with_the_greeting_as_placeholder_and_help_answers_in_it()
    {
        Assert.Null(Keyboard);
        TapGauge();
        var keyboard = Assert.IsType<OnScreenKeyboard>(Keyboard);
        Assert.Equal("", keyboard.Text);
        Assert.Equal(CommandManager.Placeholder, keyboard.Options.Placeholder);
        Assert.True(keyboard.Options.Multiline);
        Assert.False(keyboard.Options.Autocorrection);

        Enter("  help  ");

        // The blanks around the typed word do not matter, and the answer replaces the typed text
        // instead of following it.
        Assert.Equal(string.Join("\n", HelpLines), keyboard.Text);
        Assert.True(keyboard.Active);
        Assert.Contains(string.Join("\n", HelpLines), Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_typed_line_break_submits_the_line_while_the_keyboard_stays_open()
    {
        TapGauge();
        var keyboard = Keyboard!;
        // Shift is held in the same frame as Enter, which types a line break into this multiline
        // keyboard; the console takes that break as a submit too.
        f.Script.Type(f.NextFrame, "pippet-spd 4").HoldKey(f.NextFrame + 1, Key.LeftShift).Key(f.NextFrame + 1, Key.Enter);
        f.Step(2);
        Assert.Equal(4f, f.Dropper.UpDownSpeed);
        Assert.Equal("ピッペト上下の速度:4", keyboard.Text);
        Assert.Equal(KeyboardStatus.Visible, keyboard.Status);
    }

    /// <summary>
    /// The rows spell out the parsing rules: extra blanks and surplus words are ignored, but
    /// ink-spd needs both numbers, and "ink-spd 2" changes neither speed. Answers show at most
    /// seven digits, so 0.3333333333 is echoed as 0.3333333.
    /// </summary>
    public static TheoryData<string, float, float, float, string?> SpeedLines => new()
    {
        // line, expected up-down speed, in speed, out speed (NaN = unchanged), answer
        { "pippet-spd 2.5", 2.5f, float.NaN, float.NaN, "ピッペト上下の速度:2.5" },
        { "pippet-spd  0.125  x", 0.125f, float.NaN, float.NaN, "ピッペト上下の速度:0.125" },
        { "pippet-spd", float.NaN, float.NaN, float.NaN, null },
        { "pippet-spd fast", float.NaN, float.NaN, float.NaN, null },
        { "ink-spd 2 3 9", float.NaN, 2f, 3f, "吸い取り:2 吐き出し:3" },
        { "ink-spd 1.5 0.3333333333", float.NaN, 1.5f, 1f / 3f, "吸い取り:1.5 吐き出し:0.3333333" },
        { "ink-spd 2", float.NaN, float.NaN, float.NaN, null },
        { "ink-spd 2 x", float.NaN, float.NaN, float.NaN, null },
        { "ink-spd x 2", float.NaN, float.NaN, float.NaN, null },
    };

    [Theory]
    [MemberData(nameof(SpeedLines))]
    public void Speed_commands_tune_the_dropper_only_when_their_numbers_parse(string line, float upDown, float inSpeed, float outSpeed, string? answer)
    {
        var d = f.Dropper;
        var before = (d.UpDownSpeed, d.InSpeed, d.OutSpeed);
        // Earlier info lines are counted first, so only what this one Execute call logs is
        // compared.
        int infos = Log.Messages(LogLevel.Info).Count();

        console.Execute(line);

        // NaN equals nothing, itself included, so the "unchanged" mark has to be tested with
        // IsNaN.
        Assert.Equal(float.IsNaN(upDown) ? before.UpDownSpeed : upDown, d.UpDownSpeed);
        Assert.Equal(float.IsNaN(inSpeed) ? before.InSpeed : inSpeed, d.InSpeed);
        Assert.Equal(float.IsNaN(outSpeed) ? before.OutSpeed : outSpeed, d.OutSpeed);
        var said = Log.Messages(LogLevel.Info).Skip(infos).ToArray();
        if (answer == null) Assert.Empty(said);
        else Assert.Equal(new[] { answer }, said);
    }

    /// <summary>
    /// Names are matched by case and as a whole word ended by a blank: a tab does not end the name,
    /// and a digit stuck to it makes another name.
    /// </summary>
    [Theory]
    [InlineData("Help")]
    [InlineData("help\tme")]
    [InlineData("pippet-spd2")]
    public void A_line_naming_no_command_is_a_log_warning_and_nothing_in_the_keyboard(string line)
    {
        TapGauge();
        console.Execute(line);
        Assert.Contains("Unknown command: " + line, Log.Messages(LogLevel.Warning));
        Assert.Equal("", Keyboard!.Text);
    }

    [Fact]
    public void A_line_typed_after_an_answer_is_submitted_together_with_it()
    {
        TapGauge();
        Enter("pippet-spd 3");
        var keyboard = Keyboard!;
        Assert.Equal("ピッペト上下の速度:3", keyboard.Text);

        f.Step(3);   // the answer alone is not taken for input
        Assert.DoesNotContain(Log.Messages(LogLevel.Warning), m => m.StartsWith("Unknown command", StringComparison.Ordinal));

        Enter(" pippet-spd 5");
        // The typed text lands behind the answer still in the keyboard, so the submitted line
        // begins with that answer and names no command; the speed stays at 3.
        Assert.Equal(3f, f.Dropper.UpDownSpeed);
        Assert.Contains("Unknown command: ピッペト上下の速度:3 pippet-spd 5", Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Cancelling_the_keyboard_forgets_it_and_an_answer_then_opens_a_new_one()
    {
        TapGauge();
        var first = Keyboard!;
        f.Script.Key(f.NextFrame, Key.Escape);
        f.Step();
        // The console must let go of the closed keyboard here; otherwise the next answer would be
        // written into one that is no longer shown.
        Assert.Null(console.KeyboardUI!.Keyboard);

        console.Execute("pippet-spd 6");
        var second = Keyboard!;
        Assert.NotSame(first, second);
        Assert.Equal("ピッペト上下の速度:6", second.Text);
        Assert.True(second.Active);
    }

    [Fact]
    public void Adid_answers_on_the_main_thread_and_says_when_the_device_has_no_identifier()
    {
        TapGauge();
        console.Execute("adid");
        Assert.Equal("", Keyboard!.Text);
        f.Step();   // the hub pumps the main-thread queue at the next frame's input
        Assert.Equal(AdIdCommand.NoIdentifier, Keyboard!.Text);
    }
}
