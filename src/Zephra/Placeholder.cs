namespace ZephraEngine; internal static class Placeholder {}
