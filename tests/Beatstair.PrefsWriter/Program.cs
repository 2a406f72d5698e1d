using System.Globalization;
using Beatstair.Engine.Storage;

// Child process of the preference store's kill test: writes "key<i>" = i from the first index on,
// printing "ack <i>" only after each write has returned, until it is killed.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int first))
{
    Console.Error.WriteLine("usage: Beatstair.PrefsWriter <preference file> <first index>");
    return 2;
}

var store = new PreferenceStore(args[0]);
var output = Console.Out;
output.WriteLine("ready");
output.Flush();
for (int i = first; ; i++)
{
    store.SetInt("key" + i.ToString(CultureInfo.InvariantCulture), i);
    output.WriteLine("ack " + i.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
