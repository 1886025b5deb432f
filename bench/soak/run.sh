#!/usr/bin/env bash
# The soak: two game hours of autoplay in the last world, headless, on a fresh temporary save.
# Prints the verdicts (error lines, live objects, managed heap trend) and draws bench/soak/soak.png.
#   bench/soak/run.sh [GAME_SECONDS] [SEED]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-7200}"
seed="${2:-1}"
data="$(mktemp -d /tmp/tugtown-soak-XXXXXX)"
dotnet build -c Release "$root/src/App" -o "$data/app" >/dev/null
app="$data/app/tugtown.dll"
save="$data/save"
mkdir -p "$save"
dotnet "$app" prefs set Game_Level_Pref int 5 --data-dir "$save" >/dev/null
dotnet "$app" prefs set Game_Level_Con int 5 --data-dir "$save" >/dev/null

echo "soak: $seconds game seconds of autoplay in world 5 (seed $seed), save in $save"
set +e
TUGTOWN_SAMPLES="$data/samples.jsonl" dotnet "$app" --headless --autoplay --seed "$seed" --seconds "$seconds" \
  --data-dir "$save" --report "$data/report.json" >"$data/stdout.txt" 2>"$data/stderr.txt"
code=$?
set -e
echo "exit code $code"
cat "$data/report.json"

# the game writes a few fixed diagnostic lines at error level by design (the world read at start, the
# world raised, the rope's length, the new-world call); anything else at error level is a fault
unexpected="$(grep '^\[error\]' "$save/log.txt" | grep -v -E '^\[error\] (-?[0-9]+ Cur LEv|-?[0-9]+ CurrentLevel|-?[0-9.]+|Come s HREEr)$' || true)"
if [ -n "$unexpected" ]; then
  echo "unexpected error lines:"
  echo "$unexpected" | sort | uniq -c | sort -rn | head -20
else
  echo "unexpected error lines: none"
fi
dotnet run -c Release --project "$root/bench/soak/SoakPlot" -- "$data/samples.jsonl" "$root/bench/soak/soak.png"
echo "samples: $data/samples.jsonl"
