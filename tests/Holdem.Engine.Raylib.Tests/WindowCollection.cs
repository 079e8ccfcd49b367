namespace Holdem.Engine.Raylib.Tests;

/// <summary>Tests that open a window share this collection: a process has one window at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "raylib window";
}
