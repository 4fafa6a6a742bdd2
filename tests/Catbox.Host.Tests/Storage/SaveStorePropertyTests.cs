using CsCheck;

namespace Catbox.Host.Tests.Storage;

public sealed class SaveStorePropertyTests
{
    /// <summary>Any value of the six types; strings of real text (no lone surrogates), dates of every kind.</summary>
    static readonly Gen<object> AnyValue = Gen.OneOf(
        Gen.Bool.Select(b => (object)b),
        Gen.Int.Select(i => (object)i),
        Gen.Float.Select(f => (object)f),
        Gen.Char['\u0000', '\uD7FF'].Array[0, 40].Select(c => (object)new string(c)),
        Gen.Int.Array[0, 50].Select(a => (object)a),
        Gen.Select(Gen.DateTime, Gen.Enum<DateTimeKind>(), (d, k) => (object)DateTime.SpecifyKind(d, k)));

    /// <summary>A save, or a delete (null), of one of a few keys, so keys are overwritten, retyped and removed.</summary>
    static readonly Gen<(string Key, object? Value)> Operation = Gen.Select(
        Gen.Int[0, 5].Select(i => "key" + i),
        Gen.Frequency((5, AnyValue.Select(v => (object?)v)), (1, Gen.Const((object?)null))));

    [Fact]
    public void Random_saves_and_deletes_read_back_as_a_dictionary_would_after_reopening()
    {
        Operation.Array[1, 30].Sample(operations =>
        {
            using var dir = new TempFolder();
            var clock = StoreValues.Clock();
            using var log = new Log();
            var model = new Dictionary<string, object>();
            using (var store = SaveStore.Open(dir.Path, log, clock))
            {
                foreach (var (key, value) in operations)
                {
                    if (value is null) { store.Delete(key); model.Remove(key); }
                    else { StoreValues.SaveAny(store, key, value); model[key] = value; }
                }
            }
            using (var store = SaveStore.Open(dir.Path, log, clock))
            {
                for (int i = 0; i <= 5; i++)
                {
                    string key = "key" + i;
                    Assert.Equal(model.ContainsKey(key), store.Has(key));
                    if (model.TryGetValue(key, out var expected))
                        StoreValues.AssertSame(expected, StoreValues.LoadAny(store, key, Fallback(expected)));
                }
            }
            Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
        }, iter: 150);
    }

    /// <summary>A default of the same type that differs from the value, so a lost value cannot pass unseen.</summary>
    static object Fallback(object value) => value switch
    {
        bool b => !b,
        int i => i == 7 ? 8 : 7,
        float f => float.IsNaN(f) ? 7f : BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(f) ^ 1),
        string s => s + "!",
        int[] a => a.Append(1).ToArray(),
        DateTime d => d == DateTime.MinValue ? DateTime.MaxValue : DateTime.MinValue,
        _ => throw new ArgumentException(value.GetType().Name),
    };
}
