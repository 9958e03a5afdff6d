namespace CityDrift.Engine;

/// <summary>A component that adds its own fields to its object's entry in the run report.</summary>
public interface IReportable
{
    void AddReportFields(IDictionary<string, object?> fields);
}

/// <summary>A physics body listed under the report's "bodies".</summary>
public interface IReportBody
{
    System.Numerics.Vector3 ReportPosition { get; }
    System.Numerics.Vector3 ReportVelocity { get; }
}
