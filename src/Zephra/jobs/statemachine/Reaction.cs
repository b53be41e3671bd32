namespace ZephraEngine;

/// <summary>Makes the state that a transition switches to; states are made fresh on every entry.</summary>
public delegate T Reaction<out T>() where T : State;
