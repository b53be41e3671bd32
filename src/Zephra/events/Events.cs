namespace ZephraEngine;

/// <summary>Names of the host events that host code, scripts and content share.</summary>
public static class Events
{
    public static class DownLoad
    {
        /// <summary>Closes the update screen once the first scene has entered.</summary>
        public const string CLOSE_DOWNLOAD = "CLOSE_DOWNLOAD";
    }

    public static class AIEvent
    {
        public const string VISUAL_RUNNING_MSG = "VISUAL_RUNNING_MSG";
    }

    public static class MainSceneLive2D
    {
        public const string ENTER_LIVE2D = "ENTER_LIVE2D";
        public const string EXIT_LIVE2D = "EXIT_LIVE2D";
    }

    public static class BattleEvent
    {
        /// <summary>Two floats: duration and strength.</summary>
        public const string SHAKE_CAMERA = "SHAKE_CAMERA";
    }
}
