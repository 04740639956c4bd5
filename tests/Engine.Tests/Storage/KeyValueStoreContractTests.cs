/*
 * Runs one set of tests against each store: a derived class supplies Open, and xUnit runs the
 * inherited tests for it. Many tests write through Store, call Reopen and read again, so a value
 * must survive closing as well as a plain read. For the memory store Reopen does nothing, and the
 * same assertions run on the live instance. xUnit makes a new object for each test case and
 * disposes it afterwards, so no store is shared between them.
 */
using Gatehold.Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// Behaviour every store shares. <see cref="Reopen"/> is where a persistent store must prove it
/// kept the data: the SQLite store closes the file and opens it again.
/// </summary>
public abstract class KeyValueStoreContractTests : IDisposable
{
    private IKeyValueStore? _store;

    /// <summary>
    /// Opened on first use and then kept until Reopen puts a new instance in its place.
    /// </summary>
    protected IKeyValueStore Store => _store ??= Open();

    protected abstract IKeyValueStore Open();

    protected void Reopen()
    {
        if (!ReopenKeepsInstance)
        {
            // The old instance is disposed before the new one opens, so the new one can know the
            // data only from what was written by then.
            Store.Dispose();
            _store = Open();
        }
    }

    protected virtual bool ReopenKeepsInstance => false;

    public virtual void Dispose() => _store?.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntsReadBack(int value)
    {
        Store.SetInt("k", value);
        // 12345 is none of the tested values, so a default cannot pass for a stored value.
        Assert.Equal(value, Store.GetInt("k", 12345));
        Reopen();
        Assert.Equal(value, Store.GetInt("k", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-3.5f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void FloatsReadBackExactly(float value)
    {
        Store.SetFloat("k", value);
        AssertSameFloat(value, Store.GetFloat("k", 12345f));
        Reopen();
        AssertSameFloat(value, Store.GetFloat("k", 12345f));
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("héllo ★ × … 🎮", 1)]
    [InlineData("nul\0inside", 1)]
    [InlineData("long-", 5000)]
    public void StringsReadBackExactly(string part, int repeat)
    {
        string value = string.Concat(Enumerable.Repeat(part, repeat));
        Store.SetString("k", value);
        Assert.Equal(value, Store.GetString("k"));
        Reopen();
        Assert.Equal(value, Store.GetString("k"));
    }

    [Fact]
    public void MissingKeysAnswerTheCallersDefault()
    {
        Assert.False(Store.HasKey("none"));
        Assert.Equal(7, Store.GetInt("none", 7));
        Assert.Equal(0, Store.GetInt("none"));
        Assert.Equal(1.5f, Store.GetFloat("none", 1.5f));
        Assert.Equal("d", Store.GetString("none", "d"));
        Assert.Null(Store.GetString("none"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void AGetterOfTheWrongTypeAnswersItsDefault(string kind)
    {
        switch (kind)
        {
            case "int": Store.SetInt("k", 3); break;
            case "float": Store.SetFloat("k", 3f); break;
            default: Store.SetString("k", "3"); break;
        }
        Reopen();

        Assert.True(Store.HasKey("k"));
        // Only the getter that matches kind may answer the value. The others must answer their
        // default and not convert, so the text "3" does not read as the int 3.
        Assert.Equal(kind == "int" ? 3 : -1, Store.GetInt("k", -1));
        Assert.Equal(kind == "float" ? 3f : -1f, Store.GetFloat("k", -1f));
        Assert.Equal(kind == "string" ? "3" : "default", Store.GetString("k", "default"));
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        Store.SetInt("k", 1);
        // Reopening between the two writes means that the second type replaces a value already
        // stored, not one still pending.
        Reopen();
        Store.SetString("k", "now text");
        Reopen();

        Assert.Equal(-1, Store.GetInt("k", -1));
        Assert.Equal("now text", Store.GetString("k"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllLast()
    {
        Store.SetInt("a", 1);
        Store.SetFloat("b", 2f);
        Store.SetString("c", "3");
        Reopen();

        Store.DeleteKey("a");
        Assert.False(Store.HasKey("a"));
        Reopen();
        Assert.False(Store.HasKey("a"));
        Assert.Equal(2f, Store.GetFloat("b"));
        Assert.Equal("3", Store.GetString("c"));

        Store.DeleteAll();
        // Written after DeleteAll with no reopen between them, so order matters: a store that
        // applied the wipe last would lose "d".
        Store.SetInt("d", 4);
        Assert.False(Store.HasKey("b"));
        Reopen();
        Assert.False(Store.HasKey("b"));
        Assert.False(Store.HasKey("c"));
        Assert.Equal(4, Store.GetInt("d"));

        Store.DeleteAll();
        Reopen();
        Assert.False(Store.HasKey("d"));
    }

    [Fact]
    public void TheLastChangeToAKeyWins()
    {
        Store.SetInt("kept", 1);
        Store.DeleteKey("kept");
        Store.SetInt("kept", 3);
        Store.SetInt("gone", 1);
        Store.DeleteKey("gone");
        Store.SetInt("wiped", 1);
        // Comes after "kept" was set back to 3, so only "after" outlives it. All these changes are
        // made before a single Reopen, so a store that saves them together has to respect their
        // order.
        Store.DeleteAll();
        Store.SetInt("after", 5);
        Reopen();

        Assert.False(Store.HasKey("kept"));
        Assert.False(Store.HasKey("gone"));
        Assert.False(Store.HasKey("wiped"));
        Assert.Equal(5, Store.GetInt("after"));
    }

    [Fact]
    public void NullKeysAndValuesAreRefused()
    {
        Assert.Throws<ArgumentNullException>(() => Store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => Store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => Store.SetString("k", null!));
        // The refused write must not leave a key behind.
        Assert.False(Store.HasKey("k"));
    }

    /// <summary>
    /// Compares bit patterns, so the sign of zero and the exact NaN count, and no rounding is let
    /// through.
    /// </summary>
    private static void AssertSameFloat(float expected, float actual)
        => Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
}

public sealed class MemoryKeyValueStoreTests : KeyValueStoreContractTests
{
    protected override IKeyValueStore Open() => new MemoryKeyValueStore();

    /// <summary>
    /// A new memory store would start empty, so Reopen has to keep the old one.
    /// </summary>
    protected override bool ReopenKeepsInstance => true;
}

public sealed class SqliteKeyValueStoreContractTests : KeyValueStoreContractTests
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    protected override IKeyValueStore Open() => new SqliteKeyValueStore(_folder.Path, _log.Add);

    public override void Dispose()
    {
        // The store is closed before its folder goes, and the log is checked last so that messages
        // from closing count too.
        base.Dispose();
        _folder.Dispose();
        // Nothing in the shared behaviour should have anything to complain about.
        Assert.Empty(_log);
    }
}
