namespace LiveWallpaper.App.Tests;

/// <summary>
/// Tests that run player sessions share process-wide state of the host (its package cache and the
/// preview flag are class-wide, as on a phone), so they run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PlayerCollection
{
    public const string Name = "player sessions";
}
