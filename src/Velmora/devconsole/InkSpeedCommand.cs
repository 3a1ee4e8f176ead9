/*
 * Reads two numbers in the device's culture, sets them on the active dropper, and answers with the
 * values read back from it.
 */
namespace Orbisk.CommandDebug;

/// <summary>Sets how fast the dropper sucks ink up and squeezes it out: "ink-spd 〈suck〉 〈squeeze〉".</summary>
public sealed class InkSpeedCommand : Command
{
    public override string name => "ink-spd";

    public override string shortDescription => "ink-spd: インクの吸い取りと引き出しの速度を設定する。";

    public override void Execute(string[] args)
    {
        if (args.Length < 2) return;
        // Both words are parsed before either speed is set, so "2 x" changes nothing and gives no
        // answer.
        if (!DropperCommands.TryParse(args[0], out float inSpeed) || !DropperCommands.TryParse(args[1], out float outSpeed)) return;
        var dropper = DropperCommands.Find(manager, name);
        if (dropper == null) return;
        dropper.InSpeed = inSpeed;
        dropper.OutSpeed = outSpeed;
        Output($"吸い取り:{DropperCommands.Format(dropper.InSpeed)} 吐き出し:{DropperCommands.Format(dropper.OutSpeed)}");
    }
}
