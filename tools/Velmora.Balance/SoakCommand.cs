namespace Velmora.Balance;

public static class SoakCommand
{
    public static int Run(int runs, int seed, int sampleEvery, TextWriter output)
    {
        output.WriteLine($"{runs} {seed} {sampleEvery}");
        return 1;
    }
}
