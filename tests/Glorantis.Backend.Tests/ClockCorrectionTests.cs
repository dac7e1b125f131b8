/*
 * Checks that a signature made a day behind the server's clock is refused with 403, and accepted
 * once the SDK's manual clock correction adds that day. The server is moved forward, not the test
 * machine back, which gives the same gap.
 */
using System.Net;
using Amazon;

namespace Glorantis.Backend.Tests;

[CollectionDefinition(nameof(GlobalSdkClock), DisableParallelization = true)]
public sealed class GlobalSdkClock;

// The SDK's clock correction is process-wide, so these run alone.
[Collection(nameof(GlobalSdkClock))]
public sealed class ClockCorrectionTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Theory]
    [InlineData(false, HttpStatusCode.Forbidden)]
    [InlineData(true, HttpStatusCode.OK)]
    public async Task DeviceClockADayBehindNeedsTheClientsCorrection(bool corrected, HttpStatusCode expected)
    {
        fixture.Backend.Clock.Offset = TimeSpan.FromDays(1);
        try
        {
            var identity = await fixture.NewIdentity();
            if (corrected) AWSConfigs.ManualClockCorrection = TimeSpan.FromDays(1);
            using var client = fixture.Signed(identity);

            using var reply = await BackendFixture.Invoke(client, "Test-echo", "{}", "live");

            Assert.Equal(expected, reply.StatusCode);
        }
        finally
        {
            // Both cases share the static correction and the fixture's clock, so both are reset
            // even when the assertion throws.
            AWSConfigs.ManualClockCorrection = null;
            fixture.Backend.Clock.Offset = TimeSpan.Zero;
        }
    }
}
