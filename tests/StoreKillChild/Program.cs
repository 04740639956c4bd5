using Gatehold.Engine.Storage;

// Writes and commits in a tight loop, printing "committed N" after each Commit returns, until the
// parent test kills it. Each round N sets "counter" = N and slot (N % 16) of three typed families,
// so the parent can check that every reported commit is on disk and no commit is half there.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreKillChild <data folder>");
    return 2;
}

using var store = new SqliteKeyValueStore(args[0], line => Console.Error.WriteLine(line));
if (store.MovedAsidePath != null)
    return 3;

var stdout = Console.Out;
for (int n = store.GetInt("counter") + 1; ; n++)
{
    int slot = n % KillChildValues.Slots;
    store.SetInt("counter", n);
    store.SetInt($"int{slot}", n);
    store.SetFloat($"float{slot}", KillChildValues.FloatFor(n));
    store.SetString($"text{slot}", KillChildValues.TextFor(n));
    store.Commit();
    if (store.HasPendingWrites)
        return 4;
    stdout.WriteLine($"committed {n}");
    stdout.Flush();
}
