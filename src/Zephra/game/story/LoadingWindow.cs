using ZephraEngine;

namespace AVG;

/// <summary>A story front-end screen with no host behaviour of its own: its scripts and template fill it.</summary>
public class LoadingWindow : Window
{
}
