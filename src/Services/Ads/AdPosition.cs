namespace CityDrift.Services.Ads;

/// <summary>Where the advertising service places a banner in the window.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }
