using ShadowMatch.Platform.Storage;

// PrefsWriter <folder> <keyPrefix> <count>: sets <keyPrefix><i> = i + 1 for i in 0..count-1 and prints
// "ack <key>" once each SetInt has returned, so whatever was acknowledged must be on disk.
// PrefsWriter hold <folder>: takes prefs.lock the way a writing copy of the game does, prints "held", and lets go
// when its standard input ends (or when it is killed).
if (args.Length == 2 && args[0] == "hold")
{
    using (new FileStream(Path.Combine(args[1], FilePreferenceStore.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0))
    {
        Console.Out.WriteLine("held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
    }

    return 0;
}

if (args.Length != 3 || !int.TryParse(args[2], out int count) || count < 0)
{
    Console.Error.WriteLine("usage: PrefsWriter <folder> <keyPrefix> <count> | PrefsWriter hold <folder>");
    return 2;
}

using var store = FilePreferenceStore.Open(args[0]);
for (int i = 0; i < count; i++)
{
    string key = args[1] + i;
    store.SetInt(key, i + 1);
    Console.Out.WriteLine("ack " + key);
    Console.Out.Flush();
}

return 0;
