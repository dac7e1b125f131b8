using Glorantis.Backend.Security;

namespace Glorantis.Backend.Tests;

public sealed class SigV4Tests
{
    [Fact]
    public void SignatureMatchesThePublishedVanillaExample()
    {
        const string canonicalRequest = "GET\n/\n\nhost:example.amazonaws.com\nx-amz-date:20150830T123600Z\n\nhost;x-amz-date\n" +
                                        "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";

        var signature = SigV4Verifier.ComputeSignature("wJalrXUtnFEMI/K7MDENG+bPxRfiCYEXAMPLEKEY", "20150830T123600Z",
            "us-east-1", "service", canonicalRequest);

        Assert.Equal("5fa00fa31553b73ebf1942676e86291e8372ff2a2260956d9b8aae1d763fbf31", signature);
    }
}
