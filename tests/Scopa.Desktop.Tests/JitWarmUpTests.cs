/*
 * Runs JitWarmUp once in full, expecting over 500, and once already cancelled, expecting zero.
 */
namespace Scopa.Desktop.Tests;

public class JitWarmUpTests
{
    [Fact]
    public void TheFirstScreensCodeIsCompiledAheadWithoutAFailureAndStopsWhenAsked()
    {
        Assert.True(JitWarmUp.Run(CancellationToken.None) > 500);
        Assert.Equal(0, JitWarmUp.Run(new CancellationToken(canceled: true)));
    }
}
