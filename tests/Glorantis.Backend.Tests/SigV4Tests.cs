/*
 * Pins the request signing to known strings: the signature of a whole canonical request, then the
 * query and path forms that go into one.
 */
using Glorantis.Backend.Security;

namespace Glorantis.Backend.Tests;

public sealed class SigV4Tests
{
    [Fact]
    public void SignatureMatchesThePublishedVanillaExample()
    {
        // The empty third line is the empty query. Line breaks are signed too, so a missing one
        // changes the signature.
        const string canonicalRequest = "GET\n/\n\nhost:example.amazonaws.com\nx-amz-date:20150830T123600Z\n\nhost;x-amz-date\n" +
                                        "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";

        var signature = SigV4Verifier.ComputeSignature("wJalrXUtnFEMI/K7MDENG+bPxRfiCYEXAMPLEKEY", "20150830T123600Z",
            "us-east-1", "service", canonicalRequest);

        Assert.Equal("5fa00fa31553b73ebf1942676e86291e8372ff2a2260956d9b8aae1d763fbf31", signature);
    }

    /// <summary>
    /// Sorting is by character code, so A comes before a, and equal names are ordered by value.
    /// Escapes are decoded and encoded afresh: %7e becomes ~, %2f becomes %2F, and a bare e gains
    /// its equals sign.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Qualifier=live", "Qualifier=live")]
    [InlineData("b=2&a=1", "a=1&b=2")]
    [InlineData("a=2&a=1&A=3", "A=3&a=1&a=2")]
    [InlineData("a=%7e&b=c%2fd&e", "a=~&b=c%2Fd&e=")]
    [InlineData("q=a%20b", "q=a%20b")]
    public void CanonicalQueryIsSortedAndEncodedOnce(string raw, string canonical) =>
        Assert.Equal(canonical, SigV4Verifier.CanonicalQuery(raw));

    /// <summary>
    /// With double encoding the percent sign is itself encoded, turning %3A into %253A.
    /// </summary>
    [Theory]
    [InlineData("/2015-03-31/functions/Framework-Messages-2/invocations", true, "/2015-03-31/functions/Framework-Messages-2/invocations")]
    [InlineData("/functions/a%3Ab/invocations", true, "/functions/a%253Ab/invocations")]
    [InlineData("/functions/a%3Ab/invocations", false, "/functions/a%3Ab/invocations")]
    [InlineData("", true, "/")]
    public void CanonicalUriEncodesEachSegment(string raw, bool doubleEncode, string canonical) =>
        Assert.Equal(canonical, SigV4Verifier.CanonicalUri(raw, doubleEncode));
}
