using Rattlejar.App.Save;

namespace Rattlejar.LiveOps;

public static partial class MailController
{
    /// <summary>
    /// One entry of the box, saved as {"mail","state","_receiveTime","_readTime","_type"}: a new one is unread with the
    /// receive time now.
    /// </summary>
    [Serializable]
    public sealed class InboxItem
    {
        public enum MailType
        {
            DailyReward = 0,
            Random = 1,
            BosunMission = 2,
            Server = 3,
        }

        public MailItem mail = new();
        public MailState state = MailState.Unread;
        public TrustedTime.TimeStamp _receiveTime;
        public TrustedTime.TimeStamp _readTime;
        public MailType _type;

        public InboxItem() { }

        public InboxItem(MailType type, MailItem mail)
        {
            _type = type;
            this.mail = mail ?? throw new ArgumentNullException(nameof(mail));
            _receiveTime = TrustedTime.TimeStamp.Now;
        }

        public TrustedTime.TimeStamp ReceiveTime => _receiveTime;
        public TrustedTime.TimeStamp ReadTime => _readTime;
        public MailType Type => _type;

        public void MarkRead()
        {
            state = MailState.Read;
            _readTime = TrustedTime.TimeStamp.Now;
        }

        /// <summary>The letter is valid and the receive time is set.</summary>
        public bool IsValid => mail is not null && mail.IsValid && _receiveTime.IsValid;

        public override string ToString() => $"{_type} {mail} {state}";
    }

    /// <summary>
    /// The saved mailbox, "mailbox": {"inboxItems","_lastRandomMailReceiveTime","_lastDailyRewardClaimed",
    /// "lastBosunMailId","lastBosunMailIdx","lastClaimedServerMailId","_lastBosunmailCompleted"}. Entries are kept in
    /// order of arrival. <see cref="MailUpdated"/> (not saved) is raised by every change of the entries.
    /// </summary>
    [Serializable]
    public sealed class MailboxState : IPlayerProgressState
    {
        public List<InboxItem> inboxItems = new();
        public TrustedTime.TimeStamp _lastRandomMailReceiveTime;
        public TrustedTime.TimeStamp _lastDailyRewardClaimed;
        public string lastBosunMailId = "";
        public int lastBosunMailIdx = -1;
        public string lastClaimedServerMailId = "";
        public TrustedTime.TimeStamp _lastBosunmailCompleted;

        /// <summary>Raised by <see cref="ReceiveMail"/>, by <see cref="Read"/> when a state changes and by <see cref="Remove"/>.</summary>
        public event Action? MailUpdated;

        public TrustedTime.TimeStamp LastRandomMailReceiveTime => _lastRandomMailReceiveTime;
        public TrustedTime.TimeStamp LastDailyRewardClaimed => _lastDailyRewardClaimed;
        public TrustedTime.TimeStamp LastBosunmailCompleted => _lastBosunmailCompleted;

        internal InboxItem? FirstOfType(InboxItem.MailType type)
        {
            foreach (var item in inboxItems) if (item._type == type) return item;
            return null;
        }

        private InboxItem? FirstWithId(string mailId)
        {
            foreach (var item in inboxItems) if (item.mail.id == mailId) return item;
            return null;
        }

        /// <summary>Adds a letter, or refreshes the content of the entry already holding its id (its state, type and
        /// times stay). A new random letter stamps the random letters' clock.</summary>
        public void ReceiveMail(InboxItem.MailType type, MailItem item)
        {
            ArgumentNullException.ThrowIfNull(item);
            var existing = FirstWithId(item.id);
            if (existing is not null)
            {
                existing.mail = item;
                MailUpdated?.Invoke();
                return;
            }
            inboxItems.Add(new InboxItem(type, item));
            if (type == InboxItem.MailType.Random) _lastRandomMailReceiveTime = TrustedTime.TimeStamp.Now;
            MailUpdated?.Invoke();
        }

        /// <summary>Marks a letter read (a daily letter also stamps when it was opened); nothing for a read one.</summary>
        public void Read(string mailId)
        {
            var item = FirstWithId(mailId);
            if (item is null)
            {
                Log.Exception(new InvalidOperationException("Tried to read a mail item that doesn't exist"));
                return;
            }
            if (item.state != MailState.Unread) return;
            if (item._type == InboxItem.MailType.DailyReward) _lastDailyRewardClaimed = TrustedTime.TimeStamp.Now;
            item.MarkRead();
            MailUpdated?.Invoke();
        }

        /// <summary>Takes the newest entry with the id out of the box; a Bosun letter stamps its completion, a server
        /// letter's id is remembered so it never comes back.</summary>
        public void Remove(string mailId)
        {
            for (var i = inboxItems.Count - 1; i >= 0; i--)
            {
                var item = inboxItems[i];
                if (item.mail.id != mailId) continue;
                if (item._type == InboxItem.MailType.BosunMission) _lastBosunmailCompleted = TrustedTime.TimeStamp.Now;
                else if (item._type == InboxItem.MailType.Server) lastClaimedServerMailId = item.mail.id;
                inboxItems.RemoveAt(i);
                MailUpdated?.Invoke();
                return;
            }
            Log.Exception(new InvalidOperationException("Tried to remove a mail item that has already been removed"));
        }

        /// <summary>The first Bosun letter from the oldest.</summary>
        public bool TryGetBosunMission(out InboxItem? item)
        {
            item = FirstOfType(InboxItem.MailType.BosunMission);
            return item is not null;
        }

        /// <summary>An unread daily-reward letter is in the box.</summary>
        public bool HaveUnclaimedFreeDailyReward
        {
            get
            {
                foreach (var item in inboxItems)
                    if (item._type == InboxItem.MailType.DailyReward && item.state == MailState.Unread) return true;
                return false;
            }
        }

        public bool HasBosunMission => FirstOfType(InboxItem.MailType.BosunMission) is not null;

        /// <summary>Unread letters of every type (the hub's badge).</summary>
        public int UnreadCount
        {
            get
            {
                var n = 0;
                foreach (var item in inboxItems) if (item.state == MailState.Unread) n++;
                return n;
            }
        }

        /// <summary>Clears when the daily letter was opened and removes the newest daily letter, if any. Raises no
        /// event and does not save.</summary>
        public void ResetDailyReward()
        {
            _lastDailyRewardClaimed = default;
            for (var i = inboxItems.Count - 1; i >= 0; i--)
            {
                if (inboxItems[i]._type != InboxItem.MailType.DailyReward) continue;
                inboxItems.RemoveAt(i);
                return;
            }
        }

        /// <summary>Drops, from the newest back, every entry without a letter, with an empty id or with no receive
        /// time; the record is then valid.</summary>
        public bool TryValidate()
        {
            inboxItems ??= new List<InboxItem>();
            lastBosunMailId ??= "";
            lastClaimedServerMailId ??= "";
            for (var i = inboxItems.Count - 1; i >= 0; i--)
                if (inboxItems[i] is not { } item || !item.IsValid) inboxItems.RemoveAt(i);
            return true;
        }
    }
}
