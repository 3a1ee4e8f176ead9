namespace Velmora.Platform.Templates;

/// <summary>
/// A converter for a struct that is a fixed number of floats (vectors, colours). A single value is a
/// JSON array of <see cref="Width"/> numbers; an array or list of them is one flat number array.
/// </summary>
public interface INumberTupleConverter : IStoredValueConverter
{
    int Width { get; }

    void ToNumbers(object value, Span<float> into);

    /// <summary>Builds a value from <see cref="Width"/> numbers; throw <see cref="StoredReadContext.Error"/> when they are out of range.</summary>
    object FromNumbers(ReadOnlySpan<float> numbers, StoredReadContext context);
}
