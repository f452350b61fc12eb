namespace Grindle.Engine.Hosting;

/// <summary>A component with figures for the run report; asked once when the run ends.</summary>
public interface IReportContributor
{
    void Contribute(RunReport report);
}
