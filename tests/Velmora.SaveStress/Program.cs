using Velmora;
using Velmora.Platform.Device;

// Usage: Velmora.SaveStress DATA_FOLDER
// Loads the record, then saves it again and again with a growing level count and large test-group texts, so a
// kill from outside lands in the middle of a write more often than not.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Velmora.SaveStress DATA_FOLDER");
    return 2;
}

Device.SetDefault(new Device(new DeviceSettings { DataFolder = args[0] }));
var user = Common.user;
user.SetTestGroupCount(5);
for (int slot = 1; slot <= 5; slot++) user.SetTestGroup(slot, new string((char)('a' + slot), 4000));

bool announced = false;
while (true)
{
    user.LevelCompleteCount++;
    Common.SaveUserData();
    if (!announced)
    {
        Console.WriteLine("saving");
        Console.Out.Flush();
        announced = true;
    }
}
