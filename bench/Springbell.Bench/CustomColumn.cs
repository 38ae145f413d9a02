/*
 * Adapts a delegate to BenchmarkDotNet's column interface, so a config can add a computed column
 * without writing a class for it. Both GetValue overloads call the delegate and the style is
 * ignored, so the delegate has to return finished text, unit included.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Springbell.Bench;

/// <summary>A column of the summary whose text a benchmark computes from the summary and its case.</summary>
sealed class CustomColumn(string id, string name, string legend, Func<Summary, BenchmarkCase, string> value) : IColumn
{
    /// <summary>
    /// BenchmarkDotNet shows only one of several columns that share an id.
    /// </summary>
    public string Id => id;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => value(summary, benchmarkCase);
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => value(summary, benchmarkCase);
}
