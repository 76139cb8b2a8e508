namespace Herobook.Integration.Tests;

/// <summary>Tests that open the app's window on a display of their own. They run alone, after the others: two Xvfb
/// servers started side by side can settle on the same display number, and one's end then takes the other's away.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OwnDisplay : ICollectionFixture<WindowTests.DisplayFixture>
{
    public const string Name = "own display";
}
