using System.Globalization;
using Storyloom.Cloud;

// args: dataFolder uid count. Keeps a few requests in flight and prints "done N" once request N has completed.
string folder = args[0], uid = args[1];
int count = int.Parse(args[2], CultureInfo.InvariantCulture);
using var db = CloudDatabase.OpenAdmin(folder);
var seq = db.RootReference.Child(uid).Child("seq");
var stdout = Console.Out;
var inFlight = new Queue<(int N, Task Task)>();
Console.WriteLine("ready");
for (int i = 0; i < count; i++)
{
    string json = "{\"a\":" + i + ",\"b\":\"v" + i + "\",\"c\":[" + i + "," + (i + 1) + "]}";
    inFlight.Enqueue((i, seq.Child(i.ToString(CultureInfo.InvariantCulture)).SetRawJsonValueAsync(json)));
    while (inFlight.Count > 8 || (i == count - 1 && inFlight.Count > 0))
    {
        var (n, t) = inFlight.Dequeue();
        await t;
        stdout.WriteLine("done " + n);
        stdout.Flush();
    }
}
