using Vorn.Services;
using Vorn.Services.Account;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// Moving the account to another computer: the code of this player and installation key, saved to a
/// file in the data folder to carry over, and taking over an account from such a code (typed, or
/// read from the same file when the field is left empty).
/// </summary>
public sealed class TransferScreen(OnlineServices services, string dataDir)
{
    public const string FileName = "account-transfer.txt";

    public string FilePath => Path.Combine(dataDir, FileName);

    /// <summary>Importing asks the web API, so it needs one.</summary>
    public bool CanImport => services.Settings.IsOnline;

    public string? Code => services.Transfer.ExportCode();

    /// <summary>Writes the code to the data folder; the path, or null when there is no code or the file could not be written.</summary>
    public string? Export(Action<string> reportError)
    {
        string? code = Code;
        if (code is null)
        {
            return null;
        }
        try
        {
            string temporary = FilePath + ".tmp";
            File.WriteAllText(temporary, code + Environment.NewLine);
            File.Move(temporary, FilePath, overwrite: true);
            return FilePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reportError("Account code not written: " + ex.Message);
            return null;
        }
    }

    /// <summary>Takes over the account of a code; an empty text reads the code file of the data folder.</summary>
    public void Import(string typed, Action<AccountTransfer.Outcome> done)
    {
        // Codes copied off the screen come with the spaces the wrapping put in.
        string code = new(typed.Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (code.Length == 0 && File.Exists(FilePath))
        {
            try
            {
                code = new(File.ReadAllText(FilePath).Where(c => !char.IsWhiteSpace(c)).ToArray());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                code = "";
            }
        }
        services.Transfer.Import(code, done);
    }
}
