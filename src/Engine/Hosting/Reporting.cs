namespace CityDrift.Engine;

/// <summary>A component that adds its own fields to the run report's entry for its object.</summary>
public interface IReportable
{
    void AddReportFields(IDictionary<string, object?> fields);
}
