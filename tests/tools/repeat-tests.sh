#!/usr/bin/env bash
# Runs the README's test command several times in a row, optionally while the machine is kept busy, and counts the
# passes: a test command that passes on a quiet machine but not on a busy one is not right yet.
#
#   bash tests/tools/repeat-tests.sh                 # 10 runs
#   bash tests/tools/repeat-tests.sh -n 5 --load auto    # 5 runs with stress-ng busy on twice as many CPUs as there are
#   bash tests/tools/repeat-tests.sh --load 8 -- --filter "FullyQualifiedName~Replay"   # more for dotnet test
#
# The load is Debian's stress-ng (apt-get install stress-ng). Without a display the runs get one from xvfb-run, as in
# .ci/run. Each run's whole output is kept in the log folder it names.
set -uo pipefail
cd "$(dirname "$0")/../.."

runs=10
load=""
while [ $# -gt 0 ]; do
  case "$1" in
    -n|--runs) runs="$2"; shift 2 ;;
    --load) load="$2"; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    --) shift; break ;;
    *) echo "repeat-tests: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done
case "$runs" in ''|*[!0-9]*|0) echo "repeat-tests: -n wants a positive whole number, not '$runs'" >&2; exit 2 ;; esac

stress_pid=""
cleanup() { if [ -n "$stress_pid" ]; then kill "$stress_pid" 2>/dev/null; wait "$stress_pid" 2>/dev/null; fi; }
trap cleanup EXIT

if [ -n "$load" ]; then
  if [ "$load" = auto ]; then load=$(( $(nproc) * 2 )); fi
  case "$load" in ''|*[!0-9]*) echo "repeat-tests: --load wants a number of CPU workers or 'auto', not '$load'" >&2; exit 2 ;; esac
  if ! command -v stress-ng >/dev/null 2>&1; then
    echo "repeat-tests: --load needs stress-ng (apt-get install stress-ng)" >&2
    exit 2
  fi
  stress-ng --cpu "$load" --quiet &
  stress_pid=$!
  echo "load: stress-ng --cpu $load (pid $stress_pid) on $(nproc) CPUs"
fi

runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi

logs=$(mktemp -d -t tugtown-repeat-XXXXXX)
passes=0
for i in $(seq 1 "$runs"); do
  log="$logs/run-$i.txt"
  start=$(date +%s)
  "${runner[@]}" dotnet test "$@" >"$log" 2>&1
  code=$?
  took=$(( $(date +%s) - start ))
  avg=$(cut -d" " -f1 /proc/loadavg)
  if [ $code -eq 0 ]; then
    passes=$((passes + 1))
    echo "run $i: passed in ${took} s (load average $avg)"
  else
    echo "run $i: FAILED (exit $code) in ${took} s (load average $avg); see $log"
    grep -E '^\s+Failed |^Failed!|error' "$log" | head -n 20 | sed 's/^/    /'
  fi
done
echo "passes: $passes of $runs${load:+ under stress-ng --cpu $load} (logs in $logs)"
[ "$passes" -eq "$runs" ]
