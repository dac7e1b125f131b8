namespace Glorantis.Backend.Functions;

/// <summary>Thrown by a handler to answer with an error reply whose errorMessage is <see cref="Exception.Message"/>.</summary>
public sealed class FunctionError : Exception
{
    public FunctionError(string message, string errorType = "FunctionError") : base(message) => ErrorType = errorType;

    public string ErrorType { get; }
}
