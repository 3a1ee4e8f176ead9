namespace Orbisk.CommandDebug;

/// <summary>Sets how fast the pipette goes down to a floor and back up: "pippet-spd 〈speed〉".</summary>
public sealed class DropperUpDownSpeedCommand : Command
{
    public override string name => "pippet-spd";

    public override string shortDescription => "pippet-spd: ピッペト上下の速度設定";

    public override void Execute(string[] args)
    {
        if (args.Length < 1 || !DropperCommands.TryParse(args[0], out float speed)) return;
        var dropper = DropperCommands.Find(manager, name);
        if (dropper == null) return;
        dropper.UpDownSpeed = speed;
        Output($"ピッペト上下の速度:{DropperCommands.Format(dropper.UpDownSpeed)}");
    }
}
