/*
 * Numbers the outcomes sent as "code" in the answer envelope; a refusal carries its number in an
 * ApiException to GameApi.HandleAsync, which answers with null data.
 */
namespace Lumbo.Server.Api;

/// <summary>Result codes of the answer envelope.</summary>
public static class ApiCodes
{
    public const int Ok = 0;
    public const int Failed = 1000;
    public const int MissingParameter = 1001;
    public const int BadSignature = 1002;
    public const int BadParameter = 1004;
    /// <summary>
    /// Used when a token-carrying request's timestamp lies over 600 seconds before or after the
    /// server clock.
    /// </summary>
    public const int StaleRequest = 1005;
    public const int TooLarge = 1006;
    public const int TokenInvalid = 1100;
    public const int SyncMalformed = 2001;
    public const int SyncGap = 2002;
    public const int SyncRefused = 2003;
    public const int MoneyMismatch = 2004;
    public const int ChipsMismatch = 2005;
    public const int SyncStateMismatch = 2006;
    public const int NotAllowed = 3001;
    public const int NotEnough = 3002;
    public const int ServerError = 1500;
}
