namespace Catbox.Host.Tests.Storage;

/// <summary>Saves and loads a boxed value through the typed API of the save store.</summary>
static class StoreValues
{
    /// <summary>The store clock used by these tests: 5 January 2026, 12:00 local, in UTC.</summary>
    public static Clock Clock() => new(new SimulatedTimeProvider(new DateTimeOffset(2026, 1, 5, 12, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc));

    public static void SaveAny(SaveStore store, string key, object value)
    {
        switch (value)
        {
            case bool b: store.Save(key, b); break;
            case int i: store.Save(key, i); break;
            case float f: store.Save(key, f); break;
            case string s: store.Save(key, s); break;
            case int[] a: store.Save(key, a); break;
            case DateTime d: store.Save(key, d); break;
            case DateTime[] ds: store.Save(key, ds); break;
            default: throw new ArgumentException(value.GetType().Name);
        }
    }

    /// <summary>Loads as the type of <paramref name="defaultValue"/>.</summary>
    public static object LoadAny(SaveStore store, string key, object defaultValue) => defaultValue switch
    {
        bool b => store.Load(key, b),
        int i => store.Load(key, i),
        float f => store.Load(key, f),
        string s => store.Load(key, s),
        int[] a => store.Load(key, a),
        DateTime d => store.Load(key, d),
        DateTime[] ds => store.Load(key, ds),
        _ => throw new ArgumentException(defaultValue.GetType().Name),
    };

    /// <summary>Equal in every bit that matters: floats by their bits (NaN as NaN), dates with their kind.</summary>
    public static void AssertSame(object expected, object actual)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        switch (expected)
        {
            case float f:
                var g = (float)actual;
                if (float.IsNaN(f)) Assert.True(float.IsNaN(g));
                else Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(g));
                break;
            case DateTime d:
                var e = (DateTime)actual;
                Assert.Equal(d.Ticks, e.Ticks);
                Assert.Equal(d.Kind, e.Kind);
                break;
            case int[] a:
                Assert.Equal(a, (int[])actual);
                break;
            case DateTime[] ds:
                var es = (DateTime[])actual;
                Assert.Equal(ds.Length, es.Length);
                for (int i = 0; i < ds.Length; i++) AssertSame(ds[i], es[i]);
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }
}
