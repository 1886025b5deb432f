using System.Globalization;
using System.Runtime.CompilerServices;
using Tugtown.Engine;

#if FRAMEWORK_VELTO
namespace VeltoSDK
#else
namespace VARN
#endif
{
    /// <summary>
    /// A typed value bound to one preference key. Reads come from memory; every assignment is written
    /// through to the store at once. Each closed type keeps its own list of the keys it has seen.
    /// </summary>
    public class HardData<T>
    {
        private readonly string savedKey;
        private T localValue;
        private readonly SettingTypes type;

        // the keys seen in the current world (a fresh world starts with none, as a fresh run would)
        private sealed class PerWorld
        {
            public readonly List<string> keyList = new();
        }

        private static PerWorld S => World.Current.Own<PerWorld>();

        private static List<string> keyList => S.keyList;

        public HardData(string Key, T initValue)
        {
            type = KindOf();
            if (type == SettingTypes._UNDEFINEDTYPE)
            {
                Log.Error("Undefined setting type!!!");
            }
            savedKey = Key;
            if (keyList.Contains(Key))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Duplicate keys: {0}!", Key));
            }
            keyList.Add(savedKey);
            localValue = initValue;
            loadFromPref();
            saveToPref();
        }

        /// <summary>The storage kind of a value.</summary>
        public enum SettingTypes
        {
            _bool = 0,
            _int = 1,
            _float = 2,
            _string = 3,
            _dateTime = 4,
            _UNDEFINEDTYPE = 5,
        }

        /// <summary>The value held in memory; setting it writes it to the store, also when it is unchanged.</summary>
        public T value
        {
            get => localValue;
            set
            {
                localValue = value;
                saveToPref();
            }
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2225:Operator overloads have named alternates",
            Justification = "the value property is the conversion's named form")]
        public static implicit operator T(HardData<T> hd) => hd.value;

        public string GetKey() => savedKey;

        /// <summary>Deletes from the store every key of this closed type seen in the run; values in memory stay.</summary>
        public static void ResetAllHardData()
        {
            using (PlayerPrefs.Transaction())
            {
                for (var i = 0; i < keyList.Count; i++)
                {
                    PlayerPrefs.DeleteKey(keyList[i]);
                }
            }
        }

        private static SettingTypes KindOf()
        {
            if (typeof(T) == typeof(bool)) { return SettingTypes._bool; }
            if (typeof(T) == typeof(int)) { return SettingTypes._int; }
            if (typeof(T) == typeof(float)) { return SettingTypes._float; }
            if (typeof(T) == typeof(string)) { return SettingTypes._string; }
            if (typeof(T) == typeof(DateTime)) { return SettingTypes._dateTime; }
            return SettingTypes._UNDEFINEDTYPE;
        }

        private void saveToPref()
        {
            switch (type)
            {
                case SettingTypes._bool:
                    PlayerPrefs.SetInt(savedKey, Unsafe.As<T, bool>(ref localValue) ? 1 : 0);
                    break;
                case SettingTypes._int:
                    PlayerPrefs.SetInt(savedKey, Unsafe.As<T, int>(ref localValue));
                    break;
                case SettingTypes._float:
                    PlayerPrefs.SetFloat(savedKey, Unsafe.As<T, float>(ref localValue));
                    break;
                case SettingTypes._string:
                    PlayerPrefs.SetString(savedKey, (string)(object)localValue!);
                    break;
                case SettingTypes._dateTime:
                    PlayerPrefs.SetString(savedKey, Unsafe.As<T, DateTime>(ref localValue).Ticks.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    Log.Error("Pref saving not defined for this type");
                    break;
            }
        }

        private void loadFromPref()
        {
            if (!PlayerPrefs.HasKey(savedKey))
            {
                return;
            }
            switch (type)
            {
                case SettingTypes._bool:
                    localValue = (T)(object)(PlayerPrefs.GetInt(savedKey) != 0);
                    break;
                case SettingTypes._int:
                    localValue = (T)(object)PlayerPrefs.GetInt(savedKey);
                    break;
                case SettingTypes._float:
                    localValue = (T)(object)PlayerPrefs.GetFloat(savedKey);
                    break;
                case SettingTypes._string:
                    localValue = (T)(object)PlayerPrefs.GetString(savedKey);
                    break;
                case SettingTypes._dateTime:
                    var text = PlayerPrefs.GetString(savedKey);
                    if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ticks)
                        && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
                    {
                        localValue = (T)(object)new DateTime(ticks, DateTimeKind.Unspecified);
                    }
                    else
                    {
                        // only this wrapper writes these keys; a text it cannot read is kept out of memory
                        Log.Error(string.Format(CultureInfo.InvariantCulture, "Stored date-time under {0} is not a tick count: '{1}'", savedKey, text));
                    }
                    break;
                default:
                    Log.Error("Pref loading not defined for this type");
                    break;
            }
        }
    }

    /// <summary>Clears the stored keys of every int, float, string and bool value of this copy.</summary>
    public static class HardDataCleaner
    {
        public static void Clean()
        {
            using var together = PlayerPrefs.Transaction();
            HardData<int>.ResetAllHardData();
            HardData<float>.ResetAllHardData();
            HardData<string>.ResetAllHardData();
            HardData<bool>.ResetAllHardData();
        }
    }
}
