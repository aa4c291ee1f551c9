using System.Globalization;
using Snowpack;
using Snowpack.Platform;
using Snowpack.WriteLoop;

// Rewrites one file through the game's own writers, alternating two contents, until killed.
// Usage: Snowpack.WriteLoop prefs|skins <path> <sizeA> <sizeB>
// "ready" goes to stdout once the first write is complete, so the parent kills mid-loop.
if (args.Length != 4 || !int.TryParse(args[2], CultureInfo.InvariantCulture, out var sizeA) || !int.TryParse(args[3], CultureInfo.InvariantCulture, out var sizeB))
{
    Console.Error.WriteLine("usage: Snowpack.WriteLoop prefs|skins <path> <sizeA> <sizeB>");
    return 2;
}
var mode = args[0];
var path = args[1];
var log = new Log();
Action<int> write;
switch (mode)
{
    case "prefs":
        var store = new KeyValueStore(path, log);
        write = round =>
        {
            var a = round % 2 == 0;
            store.SetInt(WriteLoopContent.RoundKey, a ? 0 : 1);
            store.SetString(WriteLoopContent.PayloadKey, WriteLoopContent.Payload(a, a ? sizeA : sizeB));
            store.Flush();
        };
        break;
    case "skins":
        var saves = new SaveSystem(log);
        write = round =>
        {
            var a = round % 2 == 0;
            saves.SaveData(new Save(WriteLoopContent.Skins(a, a ? sizeA : sizeB)), path);
        };
        break;
    default:
        Console.Error.WriteLine($"unknown mode '{mode}': expected prefs or skins");
        return 2;
}

// The parent holds our stdin open; when it goes away, so do we.
var parentGone = new Thread(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(3);
})
{ IsBackground = true };
parentGone.Start();

write(0);
Console.Out.WriteLine("ready");
Console.Out.Flush();
// Bounded as well, in case stdin was never a pipe.
var clock = System.Diagnostics.Stopwatch.StartNew();
for (var round = 1; clock.Elapsed < TimeSpan.FromSeconds(30); round++)
{
    write(round);
}
return 0;
