/// <summary>The screen region of a car's follow camera.</summary>
public enum View
{
    Full = 0,
    HalfTop = 1,
    HalfBottom = 2,
    HalfLeft = 3,
    HalfRight = 4,
    QuarterTopLeft = 5,
    QuarterTopRight = 6,
    QuarterBottomLeft = 7,
    QuarterBottomRight = 8,
}
