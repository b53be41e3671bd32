/// <summary>The outcome of comparing a candidate version with the local one.</summary>
public enum VersionType
{
    /// <summary>The candidate is not newer: nothing to do.</summary>
    EqualOrLess = 0,

    /// <summary>A newer first or second part: a new app build from the store is needed.</summary>
    UpdateFormAppStore = 1,

    /// <summary>A newer third part: a content update can be downloaded.</summary>
    UpdateOnLine = 2,

    /// <summary>One of the versions hasn't exactly three parts.</summary>
    ErrorLen = 3,
}
