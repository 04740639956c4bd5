namespace Gatehold.Engine.Data;

/// <summary>
/// A data file the game cannot use. The message names the file, the JSON path and the fault,
/// so a designer's typo is found without a debugger. The app reports every kind of it the same
/// way (one line, exit code 2), so the loaders of other assets throw subclasses of it.
/// </summary>
public class DataException : Exception
{
    public DataException(string file, string jsonPath, string fault, Exception? inner = null)
        : base($"{file}: {jsonPath}: {fault}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Fault = fault;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Fault { get; }
}
