using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ragwork.Engine.Storage;

/// <summary>
/// Preferences players should not edit by hand. Each value is sealed on its own with AES-GCM as
/// <c>base64(nonce | tag | ciphertext)</c>, with the key name as associated data, so a tampered
/// value, or one moved to another key, reads as absent while every other value survives.
/// The key comes from the constructor, else <c>RAGWORK_PREFS_KEY</c>, else <c>prefs.key</c> in the folder.
/// </summary>
public sealed class EncryptedPreferenceStore : FilePreferenceStore
{
    /// <summary>Base64 of a 32-byte key; overrides the installation's key file.</summary>
    public const string KeyEnvironmentVariable = PreferenceKey.EnvironmentVariable;

    private const int NonceSize = 12;
    private const int TagSize = 16;

    private readonly byte[] _key = [];

    public EncryptedPreferenceStore(string? folder = null, string fileName = "secure.json", byte[]? key = null)
        : base(folder, fileName)
    {
        if (!AesGcm.IsSupported)
        {
            Log.Error("[Prefs] AES-GCM is not available on this platform; secure preferences are kept in memory only");
            DisablePersistence();
            return;
        }

        byte[]? resolved = PreferenceKey.Resolve(key, Folder);
        if (resolved is null)
        {
            // Writing with a throwaway key would destroy values a later run could still read.
            DisablePersistence();
            return;
        }

        _key = resolved;
        Load();
    }

    private protected override void WriteValue(Utf8JsonWriter writer, string key, object value)
    {
        byte[] plaintext = Encode(value);
        byte[] sealedValue = new byte[NonceSize + TagSize + plaintext.Length];
        var nonce = sealedValue.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_key, TagSize))
        {
            aes.Encrypt(nonce, plaintext, sealedValue.AsSpan(NonceSize + TagSize), sealedValue.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(key));
        }

        CryptographicOperations.ZeroMemory(plaintext);
        writer.WriteString(key, Convert.ToBase64String(sealedValue));
    }

    private protected override bool TryReadValue(string key, JsonElement element, out object value)
    {
        value = null!;
        if (element.ValueKind != JsonValueKind.String
            || !element.TryGetBytesFromBase64(out var sealedValue)
            || sealedValue is null
            || sealedValue.Length <= NonceSize + TagSize)
        {
            return false;
        }

        byte[] plaintext = new byte[sealedValue.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(_key, TagSize);
            aes.Decrypt(
                sealedValue.AsSpan(0, NonceSize),
                sealedValue.AsSpan(NonceSize + TagSize),
                sealedValue.AsSpan(NonceSize, TagSize),
                plaintext,
                Encoding.UTF8.GetBytes(key));
        }
        catch (CryptographicException)
        {
            return false;
        }

        bool ok = TryDecode(plaintext, out value);
        CryptographicOperations.ZeroMemory(plaintext);
        return ok;
    }

    private protected override string BadValueMessage(string key) =>
        $"[Prefs] value of '{key}' failed its integrity check; it reads as absent";

    // Plaintext: one type byte, then the value (little-endian for numbers, UTF-8 for text).
    private static byte[] Encode(object value)
    {
        switch (value)
        {
            case int i:
            {
                byte[] bytes = new byte[5];
                bytes[0] = (byte)IntTag;
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), i);
                return bytes;
            }

            case float f:
            {
                byte[] bytes = new byte[5];
                bytes[0] = (byte)FloatTag;
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(1), f);
                return bytes;
            }

            default:
            {
                string s = (string)value;
                byte[] bytes = new byte[1 + Encoding.UTF8.GetByteCount(s)];
                bytes[0] = (byte)StringTag;
                Encoding.UTF8.GetBytes(s, bytes.AsSpan(1));
                return bytes;
            }
        }
    }

    private static bool TryDecode(ReadOnlySpan<byte> plaintext, out object value)
    {
        value = null!;
        var body = plaintext[1..];
        switch ((char)plaintext[0])
        {
            case IntTag when body.Length == 4:
                value = BinaryPrimitives.ReadInt32LittleEndian(body);
                return true;
            case FloatTag when body.Length == 4:
                value = BinaryPrimitives.ReadSingleLittleEndian(body);
                return true;
            case StringTag:
                value = Encoding.UTF8.GetString(body);
                return true;
            default:
                return false;
        }
    }
}
