namespace Vaultbreak.Engine.Animation;

/// <summary>What a clip does when its time runs past either end.</summary>
public enum WrapMode
{
    /// <summary>Use the player's wrap mode (a clip authored without an opinion).</summary>
    Default = 0,
    /// <summary>Play to the end, hold the last pose for that frame, then stop.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Keep playing and hold the end pose; time keeps running past the end.</summary>
    ClampForever,
}

/// <summary>When a queued clip starts.</summary>
public enum QueueMode
{
    /// <summary>After every other clip on its layer has stopped.</summary>
    CompleteOthers,
    /// <summary>Right away, as a plain play or cross-fade.</summary>
    PlayNow,
}
