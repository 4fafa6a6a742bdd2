using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Catbox.Server.Daily;

/// <summary>
/// The salt of each day's challenge: an HMAC of the day under a key the server makes on first use
/// and keeps in its database, so a day's game is the same for every player and cannot be known
/// before that day comes. Today's and earlier days' salts are given out, never a later day's.
/// </summary>
public sealed class DailySalts(NpgsqlDataSource db)
{
    byte[]? key;

    public async Task<string> SaltAsync(DateOnly day, CancellationToken cancel)
    {
        key ??= await KeyAsync(cancel);
        var mac = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("daily|" + day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)));
        return Convert.ToHexStringLower(mac, 0, 16);
    }

    /// <summary>The day's seed, as the game computes it from the day and its salt.</summary>
    public async Task<int> SeedAsync(DateOnly day, CancellationToken cancel) => DailyChallenge.SeedOf(day, await SaltAsync(day, cancel));

    async Task<byte[]> KeyAsync(CancellationToken cancel)
    {
        await using (var make = db.CreateCommand("INSERT INTO server_secrets(name, value) VALUES ('daily', @v) ON CONFLICT (name) DO NOTHING"))
        {
            make.Parameters.AddWithValue("v", RandomNumberGenerator.GetBytes(32));
            await make.ExecuteNonQueryAsync(cancel);
        }
        await using var read = db.CreateCommand("SELECT value FROM server_secrets WHERE name = 'daily'");
        return (byte[])(await read.ExecuteScalarAsync(cancel))!;
    }
}
