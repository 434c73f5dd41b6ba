namespace Velmora.Engine.Runtime;

/// <summary>The kind of device the app runs on; the desktop program is <see cref="Desktop"/>, tests may pose as a phone.</summary>
public enum AppPlatform
{
    Desktop,
    Android,
    IPhone,
}
