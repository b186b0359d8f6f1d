using SirenCity.Platform;

// Usage: PrefsWriter <folder>
// Grows the store in <folder> by one key per save and saves in a tight loop until killed. The store always holds
// "n" and exactly the keys k0..k(n-1), each with PrefsWriterPayload.For(i), so a reader can tell a complete store.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <folder>");
    return 2;
}

Prefs.Open(args[0]);
int n = Prefs.GetInt("n");
Console.Out.WriteLine("ready " + n);
Console.Out.Flush();
while (true)
{
    Prefs.SetString("k" + n, Payload(n));
    n++;
    Prefs.SetInt("n", n);
    if (!Prefs.Save())
    {
        return 1;
    }
}

// Keep in step with PrefsCrashTests.Payload.
static string Payload(int i) => "value " + i + " " + new string('x', i % 64);
