using CityDrift.Engine;

namespace CityDrift.Game.FrontEnd;

/// <summary>A selectable garage model: its name (also its unlock key), price and four stat bars.</summary>
public class CarInfo : Behaviour
{
    public string CarCompany = "";
    /// <summary>The preference under this name is 1 once the model is unlocked.</summary>
    public string CarName = "";
    /// <summary>0 means free: always unlocked.</summary>
    public int CarPrice;
    public bool CarLock;
    public float TopSpeed;
    public float Grip;
    public float Break;
    public float Acceleration;

    protected override void Start() { }
}
