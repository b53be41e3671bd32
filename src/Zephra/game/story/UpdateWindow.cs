using ZephraEngine;

namespace AVG;

/// <summary>A story front-end screen that shows a progress value its scripts set.</summary>
public class UpdateWindow : Window
{
    /// <summary>From 0 to 1.</summary>
    public float progress;
}
