#!/usr/bin/env bash
# Builds the solution and runs every test project. The visual tests need a display: without one
# the whole run goes under xvfb-run when it is installed, otherwise those tests skip themselves.
# Ends with one summary line over all projects: "N passed, N failed, N skipped".
set -euo pipefail
cd "$(dirname "$0")"

results=artifacts/test-results
rm -rf "$results"
mkdir -p "$results"

dotnet build Matgo.slnx -c Release -nologo -v quiet

# The run keeps out of the user's own folders: settings, history, caches and logs of the tested
# program go to a folder of this run.
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
export XDG_DATA_HOME="$home/data" XDG_CACHE_HOME="$home/cache" XDG_STATE_HOME="$home/state"

runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  # -noreset: an X server resets when its last client leaves, and a window opened during the reset
  # is refused; between windows, and with every display check's short connection, that happens.
  runner=(xvfb-run -a -s "-screen 0 1920x1080x24 -noreset")
fi

status=0
"${runner[@]}" dotnet test Matgo.slnx -c Release --no-build -nologo \
  --logger "trx" --results-directory "$results" \
  --blame-hang-timeout 5m --blame-hang-dump-type none "$@" || status=$?

# dotnet test prints one summary per project; add them up from the trx files.
python3 - "$results" <<'PY' || true
import glob, sys, xml.etree.ElementTree as ET
p = f = s = 0
for path in glob.glob(sys.argv[1] + "/**/*.trx", recursive=True):
    c = ET.parse(path).getroot().find(".//{*}Counters")
    if c is None:
        continue
    passed, failed = int(c.get("passed", 0)), int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0)) + int(c.get("aborted", 0))
    # A run whose test host crashed or hung ends "Failed" with its finished tests all passed: the
    # tests it never reached must not read as a pass.
    outcome = ET.parse(path).getroot().find(".//{*}ResultSummary").get("outcome", "")
    if failed == 0 and outcome not in ("Completed", "Passed", "Warning"):
        print(f"a test run did not complete ({outcome}): {path}", file=sys.stderr)
        f += 1
    p += passed; f += failed
    s += int(c.get("total", 0)) - passed - failed
print(f"{p} passed, {f} failed, {s} skipped")
PY
exit $status
