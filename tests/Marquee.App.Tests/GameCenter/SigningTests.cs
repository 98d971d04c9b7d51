/*
 * Checks that the app's signer and the service's verifier agree on one token form, and that the
 * service address follows the market and the staging and dev flags. The first test signs a payload
 * with JWT, takes the dot-separated parts apart, then hands the whole token to both JWT and
 * SignedBody. The second resets the service settings before it asks GameCenterBackend for an
 * address.
 */
using System.Text;
using Marquee.App.GameCenter;
using Marquee.Services.GameCenter;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.GameCentre;

/// <summary>The signed-body form the service checks, and the choice of the service's address.</summary>
public sealed class SigningTests
{
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"a\":1}")]
    [InlineData("{\"name\":\"Åse Øster\"}")]
    public void Tokens_use_padded_standard_base64_and_the_service_accepts_them(string payload)
    {
        string token = JWT.CreateSHA256JWT(payload, "Key0123456789abc");
        string[] parts = token.Split('.');
        Assert.Equal(3, parts.Length);
        Assert.Equal("eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9", parts[0]);
        Assert.Equal(payload, Encoding.UTF8.GetString(Convert.FromBase64String(parts[1])));
        // Base64 pads when the UTF-8 length is not a multiple of three: {"a":1} has 7 bytes, 7 % 3
        // = 1, so the part ends in '='.
        Assert.Equal(Encoding.UTF8.GetByteCount(payload) % 3 != 0, parts[1].EndsWith('='));
        // An HMAC-SHA256 signature has 32 bytes, which padded base64 writes as 44 characters.
        Assert.Equal(44, parts[2].Length);
        Assert.True(JWT.VerifySHA256JWT(token, "Key0123456789abc"));
        Assert.False(JWT.VerifySHA256JWT(token, "OtherKey00000000"));
        Assert.False(JWT.VerifySHA256JWT(parts[0] + "." + parts[1], "Key0123456789abc"));
        Assert.Equal(token, SignedBody.Sign(payload, "Key0123456789abc"));
        Assert.NotNull(SignedBody.Verify(token, "Key0123456789abc"));
        Assert.Null(SignedBody.Verify(token, "OtherKey00000000"));
    }

    [Theory]
    [InlineData(false, false, "https://gamecenter-dk.marquee.eu-1.tivora.example/api/")]
    [InlineData(true, false, "https://gamecenter-dk.marquee.staging.tivora.example/api/")]
    [InlineData(false, true, "https://gamecenter-dk.marquee.dev.tivora.example/api/")]
    [InlineData(true, true, "https://gamecenter-dk.marquee.staging.tivora.example/api/")]
    public void The_service_address_is_the_markets_with_staging_winning_over_dev(bool staging, bool dev, string address)
    {
        Util.ResetServiceSettings();
        Assert.Equal(address, GameCenterBackend.ChooseApiUrl(Util.APIRegion.DK, staging, dev));
        Assert.Equal(14, GameCenterBackend.productionServerUrls.Count);
        // The addresses are looked up by the region's integer value, so the enum and the
        // collection must keep matching numbers.
        Assert.EndsWith(".au-1.tivora.example/api/", GameCenterBackend.productionServerUrls[(int)Util.APIRegion.NZ], StringComparison.Ordinal);
    }
}
