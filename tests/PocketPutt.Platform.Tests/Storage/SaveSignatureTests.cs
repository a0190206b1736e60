/*
 * Recomputes signatures from the key file's bytes with the framework's HMACSHA256 and compares
 * them with what the store saved in a row or returned from Sign. The signed bytes are assembled by
 * hand, so a change to their layout, which would make existing saves unreadable, fails here.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

/// <summary>
/// The signatures are standard HMAC-SHA256, checked against the framework's own, so saves and
/// records signed before the store computed them in managed code still verify.
/// </summary>
public sealed class SaveSignatureTests
{
    [Theory]
    [InlineData("coins", 1L, 1234L)]
    [InlineData("isHaveBall12", 2L, 1L)]
    [InlineData("ü-key", 1L, -5L)]
    public void ASavedRowCarriesTheStandardHmacOfItsKeyTypeAndValue(string key, long type, long value)
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            // Type 1 is an int and type 2 a bool, with true signed as the number 1.
            if (type == 1)
            {
                store.SetInt(key, (int)value);
            }
            else
            {
                store.SetBool(key, value != 0);
            }
        }

        var secret = File.ReadAllBytes(dir.KeyPath);
        var keyBytes = Encoding.UTF8.GetBytes(key);
        // Layout: a prefix ending in a zero byte, the key's length in four bytes, the key, one
        // type byte, then the value in eight bytes, numbers little-endian. The length counts UTF-8
        // bytes, not characters: "ü-key" has 5 characters but gives 6.
        var input = new List<byte>("PocketPutt.SaveStore.v1\0"u8.ToArray());
        var length = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, keyBytes.Length);
        input.AddRange(length);
        input.AddRange(keyBytes);
        input.Add((byte)type);
        var number = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(number, value);
        input.AddRange(number);

        using var connection = StorageSql.OpenRaw(dir.DatabasePath);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT mac FROM save_values WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        var stored = (byte[])command.ExecuteScalar()!;
        Assert.Equal(HMACSHA256.HashData(secret, input.ToArray()), stored);
    }

    [Fact]
    public void ARecordSignatureIsTheStandardHmacAndOnlyItsOwnVerifies()
    {
        using var dir = new StorageTempDirectory();
        using var store = SaveStore.Open(dir.Path);
        var record = "ledger line 7"u8.ToArray();
        var secret = File.ReadAllBytes(dir.KeyPath);

        var mac = store.Sign(record);
        Assert.Equal(HMACSHA256.HashData(secret, (byte[])[.. "PocketPutt.SignedRecord.v1\0"u8.ToArray(), .. record]), mac);
        Assert.True(store.Verify(record, mac));
        // One flipped bit in the last byte is enough to be refused, so the comparison must reach
        // the end of the signature.
        mac[^1] ^= 1;
        Assert.False(store.Verify(record, mac));
    }

    [Fact]
    public void NewKeysAreFullLengthAndDiffer()
    {
        var a = SaveKeyFile.NewSecret(SaveKeyFile.KeyLength);
        var b = SaveKeyFile.NewSecret(SaveKeyFile.KeyLength);
        Assert.Equal(SaveKeyFile.KeyLength, a.Length);
        Assert.NotEqual(a, b);
    }
}
