using SkinBrowser.Platform;

// Usage: PrefsWriter FILE COUNT. Round N stores int "countN" = N and string "textN" (see TextValue), flushes
// (a change is acknowledged once a flush after it has returned: the writer runs in the background), then prints
// "ack N", so the parent knows which writes were acknowledged when it kills this process. The parent test
// checks the same keys and values.
if (args.Length != 2 || !int.TryParse(args[1], out var count))
{
    Console.Error.WriteLine("usage: PrefsWriter FILE COUNT");
    return 2;
}

var preferences = new Preferences(args[0], new DebugLog(Console.Error));
for (var i = 0; i < count; i++)
{
    preferences.SetInt($"count{i}", i);
    preferences.SetString($"text{i}", TextValue(i));
    preferences.Flush();
    Console.Out.WriteLine($"ack {i}");
    Console.Out.Flush();
}
return 0;

// Values of varying length, so that the file's size changes from one write to the next.
static string TextValue(int round) => $"value {round} " + new string('x', round % 97);
