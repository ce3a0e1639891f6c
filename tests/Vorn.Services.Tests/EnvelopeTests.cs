/*
 * Checks that ApiEnvelope encrypts JSON into Base64 text of whole 16-byte AES blocks and reads it
 * back. Sizes and round trips are tested first, then bodies that cannot be decrypted, a different
 * key and keys of the wrong length. The last test compares the output with the openssl command in
 * both directions; it goes through RunOpenSsl, and OpenSslAvailable decides beforehand whether the
 * command can be started at all.
 */
using System.Diagnostics;
using System.Text;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Xunit.Abstractions;

namespace Vorn.Services.Tests;

public sealed class EnvelopeTests
{
    private readonly ApiEnvelope envelope = new(OnlineSettings.DefaultCipherKey);
    private readonly ITestOutputHelper output;

    public EnvelopeTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Theory]
    [InlineData("{}", 24)]
    [InlineData("{\"muid\":\"9001\"}", 24)] // 15 bytes: one block
    [InlineData("{\"muid\":\"90012\"}", 44)] // exactly 16 bytes gets a whole block of padding
    [InlineData("{\"muid\":\"900123\"}", 44)] // 17 bytes
    public void Encrypted_body_is_whole_blocks_and_decrypts_back(string json, int base64Length)
    {
        string body = envelope.Encrypt(json);
        int plainBytes = Encoding.UTF8.GetByteCount(json);
        // Padding adds at least one byte, so the division is followed by plus one. 15 bytes give
        // 15 / 16 + 1 = 1 block, while 16 bytes give 2. In Base64, 16 bytes take 24 characters and
        // 32 bytes take 44.
        int blocks = plainBytes / 16 + 1;
        Assert.Equal(blocks * 16, Convert.FromBase64String(body).Length);
        Assert.Equal(base64Length, body.Length);
        Assert.Equal(json, envelope.Decrypt(body));
    }

    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // Base64 of 16 bytes that do not decrypt to valid padding
    [InlineData("")]
    public void Undecryptable_bodies_give_null(string body)
    {
        Assert.Null(envelope.TryDecrypt(body));
    }

    [Fact]
    public void Another_key_does_not_read_the_body()
    {
        string body = envelope.Encrypt("{\"STATUS\":true,\"x\":\"some longer text here\"}");
        var other = new ApiEnvelope("AnotherKeyAnotherKeyAnotherKey!!");
        // Compared with the plain text and not with null, because a wrong key can by chance leave
        // bytes that look like valid padding, and then some text comes back.
        Assert.NotEqual("{\"STATUS\":true,\"x\":\"some longer text here\"}", other.TryDecrypt(body));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("VornWebApiEnvelopeKey-0123456789X")]
    public void A_key_that_is_not_32_bytes_is_refused(string key)
    {
        Assert.Throws<ArgumentException>(() => new ApiEnvelope(key));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"muid\":\"90012\"}")]
    [InlineData("{\"nickname\":\"坦克手\",\"todayscore\":12,\"fuids\":[\"a\",\"b\"]}")]
    public void Matches_openssl_both_ways(string json)
    {
        // Returning early counts as a pass in xUnit, so the output line is the sign that the
        // comparison did not run.
        if (!OpenSslAvailable())
        {
            output.WriteLine("SKIPPED: the openssl command is not installed, so the independent cross-check did not run");
            return;
        }
        string keyHex = Convert.ToHexString(Encoding.UTF8.GetBytes(OnlineSettings.DefaultCipherKey));
        // 32 hex digits make the 16-byte IV that AES-CBC needs. Both sides must use the same IV
        // for the texts below to be equal.
        string iv = new('0', 32);

        // With -A openssl writes the Base64 on one line, matching the envelope's form; Trim
        // removes any line end around it.
        string theirs = RunOpenSsl($"enc -aes-256-cbc -K {keyHex} -iv {iv} -nosalt -base64 -A", json).Trim();
        Assert.Equal(theirs, envelope.Encrypt(json));

        string decrypted = RunOpenSsl($"enc -d -aes-256-cbc -K {keyHex} -iv {iv} -nosalt -base64 -A", envelope.Encrypt(json));
        Assert.Equal(json, decrypted);
    }

    private static bool OpenSslAvailable()
    {
        try
        {
            RunOpenSsl("version", "");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string RunOpenSsl(string arguments, string input)
    {
        var start = new ProcessStartInfo("openssl", arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        using Process process = Process.Start(start)!;
        // The writer emits UTF-8 without a byte order mark, since extra bytes would change the
        // ciphertext. Disposing it closes standard input, and openssl needs that end of input to
        // finish.
        using (var stdin = new StreamWriter(process.StandardInput.BaseStream, new UTF8Encoding(false)))
        {
            stdin.Write(input);
        }
        string stdout = process.StandardOutput.ReadToEnd();
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "openssl " + arguments + " failed: " + stderr);
        return stdout;
    }
}
