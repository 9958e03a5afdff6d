namespace CityDrift.Engine;

/// <summary>A component that adds its own fields to its object's entry in the run report.</summary>
public interface IReportable
{
    void AddReportFields(IDictionary<string, object?> fields);
}
