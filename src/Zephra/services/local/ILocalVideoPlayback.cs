/// <summary>What the stand-in's video window tells the ad it plays.</summary>
internal interface ILocalVideoPlayback
{
    /// <summary>Whether playing to the end earns the reward (the window says so).</summary>
    bool Rewarded { get; }

    void Shown();

    /// <summary>The countdown ran out: the video played to its end.</summary>
    void Completed();

    /// <summary>The player closed the window; <paramref name="completed"/> tells whether it had played to the end.</summary>
    void Closed(bool completed);
}
