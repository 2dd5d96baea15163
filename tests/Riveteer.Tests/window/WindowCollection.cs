namespace Riveteer.Tests.Window;

/// <summary>raylib keeps one window and one audio device per process, so the tests that open them run one at a time, apart from the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
