/// <summary>The few facts of the saved game that settings and services read.</summary>
public interface IGameStateView
{
    /// <summary>Loading has finished and a game state is held.</summary>
    bool IsLoaded { get; }

    /// <summary>Level of the owned Safe building; none when no Safe is owned.</summary>
    int? SafeLevel { get; }

    /// <summary>Number of maps in the saved game.</summary>
    int MapCount { get; }

    /// <summary>The death tutorial talk has been seen.</summary>
    bool IsHelpSeenDeath { get; }
}

/// <summary>The view before anything is loaded.</summary>
public sealed class NotLoadedGameState : IGameStateView
{
    public static readonly NotLoadedGameState Instance = new();

    private NotLoadedGameState() { }

    public bool IsLoaded => false;
    public int? SafeLevel => null;
    public int MapCount => 0;
    public bool IsHelpSeenDeath => false;
}

/// <summary>A view of plain values, for tests and tools.</summary>
public sealed class FixedGameState : IGameStateView
{
    public bool IsLoaded { get; set; } = true;
    public int? SafeLevel { get; set; }
    public int MapCount { get; set; } = 1;
    public bool IsHelpSeenDeath { get; set; }
}
