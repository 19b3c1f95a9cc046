namespace Forecourt.PrefsStress;

public class CrashSafetyTests
{
    /// <summary>A short run for every test pass; <c>--rounds N</c> on this program runs the long one.</summary>
    [Fact]
    public void KillingAWriterAtRandomMomentsAlwaysLeavesACompleteStateAndAnIndependentBackup()
    {
        var dir = Program.NewScratchDirectory();
        try
        {
            var rounds = new KillRounds(dir, seed: 1234);
            for (var round = 0; round < 12; round++)
            {
                var failure = rounds.RunOne();
                Assert.True(failure is null, $"round {round}: {failure}");
            }
        }
        finally
        {
            Program.RemoveScratchDirectory(dir);
        }
    }
}
