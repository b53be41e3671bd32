namespace AVG;

/// <summary>Event names of the story and battle front-end, for the scripts and content.</summary>
public static class Events
{
    public static class BattleEvent
    {
        public const string NotifyMoveModeChanged = "NotifyMoveModeChanged";
        public const string NotifyShowMoveJoyStickHighLightBG = "NotifyShowMoveJoyStickHighLightBG";
    }

    public static class NetWorkEvent
    {
        public const string OnConnect = "NetWorkEvent.OnConnect";
        public const string ConnectFail = "NetWorkEvent.ConnectFail";
        public const string OnDisConnect = "NetWorkEvent.OnDisConnect";
    }
}
