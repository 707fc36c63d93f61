/*
 * Includes the messages for failures, such as noServer and diskFull. Their elements are looked up
 * when first read and not by Load, so a missing one shows itself as an exception only at the
 * moment the message is needed.
 */
namespace Stepstone.Game;

public sealed partial class XmlParse
{
    // The labels of the sign-in, the village, the options and the covers.
    public sealed partial class LanguageInfo
    {
        public string adBreak => Text();
        /// <summary>
        /// One string for each Info child of the table, in document order, so the length follows
        /// the language data.
        /// </summary>
        public string[] adTips => Table("AdTips");
        public string adSkip => Text();
        public string copied => Text();
        public string diskFull => Text();
        public string email => Text();
        public string feedbackHint => Text();
        public string gift => Text();
        public string illegalName => Text();
        public string nameHint => Text();
        public string noNetwork => Text();
        public string noNetworkContents => Text();
        public string noHttps => Text();
        public string noRoom => Text();
        public string noServer => Text();
        public string orWithEmail => Text();
        public string password => Text();
        public string profileUnwritable => Text();
        public string quest => Text();
        public string quickStart => Text();
        public string recordUnreadable => Text();
        public string send => Text();
        public string serverFault => Text();
        public string serverFaultContents => Text();
        /// <summary>
        /// The table is called Server, so the path has to be given and cannot follow from the
        /// property's name.
        /// </summary>
        public string[] serverName => Table("Server");
        public string signIn => Text();
        public string signUp => Text();
        public string thanks => Text();
    }
}
