#!/usr/bin/env bash
# The reliability harness at full length: 1,000 kill -9s during bot play with a ledger check after
# each, the damaged-save table, and 10,000 bot games in one process with memory sampled. CI runs the
# same tests short (they are part of ./test.sh). Prints the figures at the end.
set -euo pipefail
cd "$(dirname "$0")"
figures=${CATBOX_RELIABILITY_FIGURES:-$PWD/reliability-figures.txt}
rm -f "$figures"
export CATBOX_RELIABILITY=long CATBOX_RELIABILITY_FIGURES="$figures"
dotnet test tests/Catbox.Tests -c Release --nologo --filter "Category=Reliability" "$@"
echo "--- figures ($figures)"
cat "$figures"
