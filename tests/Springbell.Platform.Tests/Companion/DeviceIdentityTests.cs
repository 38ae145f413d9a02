/*
 * Compares the managed Sha256 with the framework's SHA256, then uses the framework's digest to pin
 * down the text that DeviceIdentity derives from a machine name.
 */
using System.Security.Cryptography;
using System.Text;

namespace Springbell.Platform.Tests.Companion;

public class DeviceIdentityTests
{
    /// <summary>Lengths around the block and padding boundaries (55/56 bytes: one or two final blocks).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(1000)]
    public void The_managed_digest_is_the_same_as_the_frameworks(int length)
    {
        // Seeding with the length gives the same bytes on each run. Padding adds at least 9 bytes,
        // so 119 bytes fill two 64-byte blocks exactly and 120 need a third.
        var message = new byte[length];
        new Random(length).NextBytes(message);
        Assert.Equal(SHA256.HashData(message), Sha256.HashData(message));
    }

    [Fact]
    public void The_identity_is_the_first_eight_bytes_of_the_digest_in_hex_and_stays_the_same()
    {
        // The prefix and newline are part of the hashed text, so changing either changes the
        // identity. Eight of the 32 digest bytes give 16 hex digits.
        var expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("springbell-device\nmachine-1")).AsSpan(0, 8));
        Assert.Equal(expected, DeviceIdentity.Digest("machine-1"));
        Assert.NotEqual(DeviceIdentity.Digest("machine-1"), DeviceIdentity.Digest("machine-2"));
        Assert.Matches("^[0-9a-f]{16}$", DeviceIdentity.Text);
        Assert.Equal(DeviceIdentity.Text, DeviceIdentity.Text);
    }
}
