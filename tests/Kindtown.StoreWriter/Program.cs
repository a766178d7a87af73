using Kindtown.Engine.Storage;

// Writes an ever-growing counter and a matching text under two keys, reporting each finished set on stdout,
// until it is killed.
var store = new SavedState(args[0]);
var filler = new string('x', 200);
for (int i = store.GetInt("counter", 0) + 1; ; i++)
{
    store.SetString("pair", $"{i}:{filler}:{i}");
    store.SetInt("counter", i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
