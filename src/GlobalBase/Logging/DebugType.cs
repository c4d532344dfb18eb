public enum DebugType
{
    Debug = 1,
    Warning = 2,
    Error = 3,
}
