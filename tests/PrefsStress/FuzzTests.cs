namespace Forecourt.PrefsStress;

public class FuzzTests
{
    /// <summary>A quick seeded run for every test pass; <c>--fuzz N</c> on this program runs the long one.</summary>
    [Fact]
    public void DamagedPreferenceFilesNeverThrowNeverLoseTheOriginalAndGiveTheFilesTheBackupsOrTheDefaultValues()
    {
        var dir = Program.NewScratchDirectory();
        try
        {
            var figures = new PrefsFuzzer(dir, seed: 15).Run(3000);
            Assert.True(figures.Clean, figures + Environment.NewLine + string.Join(Environment.NewLine, figures.Failures));
            // The rounds must reach every way out, or the checks above prove little.
            Assert.True(figures.FromFile > 100 && figures.FromBackup > 100 && figures.FromDefaults > 10, figures.ToString());
        }
        finally
        {
            Program.RemoveScratchDirectory(dir);
        }
    }
}
