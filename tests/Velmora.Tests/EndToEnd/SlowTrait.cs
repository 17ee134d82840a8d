namespace Velmora.Tests.EndToEnd;

/// <summary>
/// The trait of the few tests that take most of a full run (whole play-throughs and window benchmark
/// passes). Everyday runs skip them with <c>dotnet test --filter "Speed!=Slow"</c>; CI runs everything.
/// </summary>
internal static class SlowTrait
{
    public const string Name = "Speed";
    public const string Value = "Slow";
}
