namespace Oxlade;

/// <summary>A device's strength class, weakest first.</summary>
public enum HardwareLevel : int
{
    None = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    Max = 4,
}
